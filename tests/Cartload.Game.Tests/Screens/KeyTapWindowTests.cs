using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Keys tapped faster than a frame, sent through the X server to the real window while a level runs:
/// each tap counts, and counts once.
/// </summary>
[Collection("Host")]
public sealed class KeyTapWindowTests : IDisposable
{
    private readonly WindowSession _window = new();

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void A_step_key_pressed_and_released_between_two_frames_moves_the_lever_and_a_pause_tap_pauses_once()
    {
        _window.Frames(20);
        _window.ReachStart();
        _window.Click(StartupRun.ButtonOf<StartGameButton>());
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.Gameplay);
        var lever = GameObject.FindObjectOfType<CartGame.GameInput>()!;
        _window.Frames(10);
        Assert.Equal(0f, lever.Throttle, 0.01f);

        var (x, y) = (Raylib_cs.Raylib.GetWindowPosition().X + (Screen.Width / 2), Raylib_cs.Raylib.GetWindowPosition().Y + (Screen.Height / 2));
        XTestKeyboard.Tap("3", (int)x, (int)y);
        _window.Frames(30);
        Assert.True(Math.Abs(lever.Throttle - 0.6f) < 0.02f, $"a tap of 3 sets the lever to 60 %, it stands at {lever.Throttle:P0}");

        XTestKeyboard.Tap("1", (int)x, (int)y);
        _window.Frames(30);
        Assert.True(Math.Abs(lever.Throttle - 0.2f) < 0.02f, $"a tap of 1 sets the lever to 20 %, it stands at {lever.Throttle:P0}");

        // A toggle shows a tap counted twice: one tap of P must leave the level paused.
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        XTestKeyboard.Tap("p", (int)x, (int)y);
        _window.Frames(10);
        Assert.True(pause.IsPaused, "one tap of P pauses the level");
        XTestKeyboard.Tap("p", (int)x, (int)y);
        _window.Frames(10);
        Assert.False(pause.IsPaused, "a second tap resumes it");
    }
}
