using Cartload.Engine.Core;

namespace CartGame;

/// <summary>A click loads the scene with build index <see cref="loadNumScene"/> in place of the loaded ones.</summary>
public sealed class ButtonRestartLevel : BaseButton
{
    public int loadNumScene;

    protected override void OnClick() => SceneManager.LoadScene(loadNumScene);
}
