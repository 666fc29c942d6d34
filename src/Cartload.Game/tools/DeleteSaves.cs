using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// A cheat: starts the player over. It asks first; on yes the save file is moved aside under a dated
/// name (never deleted, so a slip can be undone by hand), an empty save takes its place and the game
/// quits, so the next start is a fresh installation.
/// </summary>
public class DeleteSaves : Behaviour
{
    /// <summary>The "are you sure" window; without one the click acts at once.</summary>
    public GameObject? _confirm;

    public void OnClick()
    {
        if (_confirm is { IsAlive: true } window)
        {
            window.SetActive(true);
            return;
        }

        Confirm();
    }

    public void Cancel() => _confirm?.SetActive(false);

    public void Confirm()
    {
        _confirm?.SetActive(false);
        try
        {
            var moved = PlayerStore.SetAside();
            Saves.Reset();
            Log.Warning(moved is null
                ? "Saves deleted; the next start is a fresh installation."
                : $"Saves moved to {moved}; the next start is a fresh installation.");
            Application.Quit();
        }
        catch (StorageException e)
        {
            Log.Error(e.Message);
            PlayerNotice.Show("The saves could not be set aside: " + e.Reason);
        }
    }
}
