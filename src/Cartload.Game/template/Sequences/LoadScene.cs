using System.Collections;
using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Starts replacing the loaded scenes (long-lived objects stay) without waiting for it.</summary>
[Serializable]
public sealed class LoadScene : ISequence
{
    public string _scene = string.Empty;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        SceneManager.LoadSceneAsync(_scene, LoadSceneMode.Single);
        yield return null;
    }
}
