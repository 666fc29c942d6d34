using Cartload.Engine.Core;

namespace Cartload.Content.Scenes;

/// <summary>The start-up scene: the long-lived hub, panel manager and bus.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        _ = new GameObject("Systems");
    }
}
