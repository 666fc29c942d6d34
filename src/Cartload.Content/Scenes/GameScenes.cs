using Cartload.Engine.Core;

namespace Cartload.Content.Scenes;

/// <summary>The build list: 0 is the start-up scene, 1 the level scene.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string CartScene = "CartScene";

    public static SceneDefinition[] BuildList() =>
    [
        new SceneDefinition(Loading, LoadingScene.Build),
        new SceneDefinition(CartScene, CartLevelScene.Build),
    ];
}
