using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;

namespace Modules.ActionData;

/// <summary>Adds a scene and waits until it is loaded.</summary>
[Serializable]
public sealed class LoadSceneAsync : ISequence
{
    public string _scene = string.Empty;

    /// <summary>The handle of the last load; kept between plays.</summary>
    [NonSerialized] public AsyncOperation? _asyncOperation;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        var op = SceneManager.LoadSceneAsync(_scene, LoadSceneMode.Additive);
        _asyncOperation = op;
        yield return new WaitUntil(() => op.IsDone);
    }
}
