using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>How the result screens hand the flow back to the hub, with a logged miss when the template is absent.</summary>
internal static class ResultFlow
{
    public static GameEvents? Hub(string caller)
    {
        var hub = GameEvents.Instance;
        if (hub)
        {
            return hub;
        }

        Log.Error($"{caller}: no game-flow hub in the scene.");
        return null;
    }

    public static Modules.UI.UI? Panels(string caller)
    {
        var ui = Modules.UI.UI.Instance;
        if (ui)
        {
            return ui;
        }

        Log.Error($"{caller}: no panel manager in the scene.");
        return null;
    }
}
