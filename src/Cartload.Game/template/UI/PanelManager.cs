using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>How the template's buttons reach the panel manager, with a logged miss instead of a crash when it is absent.</summary>
internal static class PanelManager
{
    public static UI? Find(string caller)
    {
        var ui = UI.Instance;
        if (ui)
        {
            return ui;
        }

        Log.Error($"{caller}: no panel manager in the scene.");
        return null;
    }
}
