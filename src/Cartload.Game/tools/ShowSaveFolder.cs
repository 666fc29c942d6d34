using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Cartload.Engine.Storage;

namespace Varnholt;

/// <summary>The settings line that shows the folder with the save file in the desktop's file manager.</summary>
public class ShowSaveFolder : Behaviour
{
    public void OnClick()
    {
        if (PlayerStore.Current is SqliteKeyValueStore file)
        {
            WebOpener.OpenFolder(Path.GetDirectoryName(file.FilePath));
        }
        else
        {
            Log.Warning("This run keeps its progress in memory only; there is no save folder to show.");
        }
    }
}
