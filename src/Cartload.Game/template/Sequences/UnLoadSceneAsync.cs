using System.Collections;
using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Starts unloading a scene with all its objects, without waiting for it.</summary>
[Serializable]
public sealed class UnLoadSceneAsync : ISequence
{
    public string _scene = string.Empty;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        SceneManager.UnloadSceneAsync(_scene);
        yield return null;
    }
}
