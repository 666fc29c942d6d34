using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using CartGame;
using Modules.UI;
using Varnholt;

namespace Cartload.Content.Scenes;

/// <summary>The start-up scene: the long-lived hub, panel manager and bus, and the first-start bookkeeping.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        _ = scene;

        // The hub and the bus make themselves the single instances at creation, before any first frame.
        var systems = new GameObject("Systems");
        systems.AddComponent<GameEvents>();
        systems.AddComponent<EventManager>();
        systems.AddComponent<Initialize>();
        systems.AddComponent<DontDestroyOnLoad>();

        var canvas = new GameObject("UI");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UI>(ui => ui._initPanelId = (int)PanelId.EmptyPanel);
        canvas.AddComponent<DontDestroyOnLoad>();
    }
}
