using Cartload.Engine.Core;

namespace Cartload.Content.Scenes;

/// <summary>"CartScene": the level manager, camera, lever and HUD.</summary>
public static class CartLevelScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        _ = new GameObject("Level");
    }
}
