using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>First-start and version bookkeeping, on the first frame of the start-up scene.</summary>
public class Initialize : Behaviour
{
    /// <summary>Id of the skin a new player starts with (scene configuration).</summary>
    public string _selectedPlayer = "";

    protected override void Start()
    {
        var version = Application.Version;
        if (Saves.IsFirstApplicationStart())
        {
            Saves.SelectedStoreItem.Value = _selectedPlayer;
        }
        else if (Saves.ApplicationVersion.Value == version)
        {
            return;
        }

        Saves.ApplicationVersion.Value = version;
    }
}
