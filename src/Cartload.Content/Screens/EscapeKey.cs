using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>
/// The desktop's back action (Escape by default): closes an overlay panel (one that carries
/// <see cref="BackToPreviousPanel"/>) or the skin store, leaves the chest room by the way out it
/// shows (none while keys are left to spend), folds the settings menu away, or pauses and resumes a level.
/// The pause action only pauses and resumes a level.
/// </summary>
public class EscapeKey : Behaviour
{
    public PauseMenu? _pause;

    public SettingsButton? _settings;

    /// <summary>The state of the settings menu's animator in which the menu is out.</summary>
    public string _settingsOpenState = "Open";

    protected override void Update()
    {
        // The controls screen is waiting for a key: Escape is its cancel, not a way back.
        if (ControlsPanel.IsListening)
        {
            return;
        }

        if (Input.GetActionDown(InputAction.Back))
        {
            Press();
        }
        else if (Input.GetActionDown(InputAction.Pause))
        {
            PressPause();
        }
    }

    /// <summary>What one press of the pause action does: pause or resume a level being played; false elsewhere.</summary>
    public bool PressPause()
    {
        if (UI.Instance is not { } ui || !ui || ui.CurrentPanelId != (int)PanelId.Gameplay || !_pause)
        {
            return false;
        }

        _pause!.Toggle();
        return true;
    }

    /// <summary>What one press of Escape does on the current screen; false when it has nothing to do there.</summary>
    public bool Press()
    {
        var ui = UI.Instance;
        if (!ui)
        {
            return false;
        }

        var current = ui!.CurrentPanelId;
        foreach (var close in GameObject.FindObjectsOfType<CloseStoreButton>())
        {
            if (close._store is { } store && store && store.ActiveInHierarchy)
            {
                close.OnClick();
                return true;
            }
        }

        foreach (var back in GameObject.FindObjectsOfType<BackToPreviousPanel>())
        {
            if (back.GetComponent<IPanel>() is { } panel && panel.Id == current)
            {
                back.OnClick();
                return true;
            }
        }

        if (current == (int)PanelId.ChestsScreen && RoomExit() is { } exit)
        {
            exit.Press();
            return true;
        }

        if (current == (int)PanelId.Gameplay && _pause)
        {
            _pause!.Toggle();
            return true;
        }

        if (current == (int)PanelId.GameStart && _settings && SettingsOpen())
        {
            _settings!.OnClick();
            return true;
        }

        return false;
    }

    /// <summary>The chest room's way out that a click could reach now: next once every chest is open, else "No, thanks" once it shows.</summary>
    private static Button? RoomExit()
    {
        foreach (var next in GameObject.FindObjectsOfType<ChestScreenNextButton>())
        {
            if (next.GetComponent<Button>() is { } button && UiFocus.IsReachable(button))
            {
                return button;
            }
        }

        foreach (var noThanks in GameObject.FindObjectsOfType<ChestScreenNoThanksButton>())
        {
            if (noThanks.GetComponent<Button>() is { } button && UiFocus.IsReachable(button))
            {
                return button;
            }
        }

        return null;
    }

    private bool SettingsOpen() =>
        _settings!._animator is { } animator && animator && animator.CurrentState == _settingsOpenState;
}
