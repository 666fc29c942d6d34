using System.Collections;
using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Destroys an object at the end of the frame, then waits a frame.</summary>
[Serializable]
public sealed class DestroySceneObject : ISequence
{
    public GameObject? _sceneObject;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        if (_sceneObject)
        {
            EngineObject.Destroy(_sceneObject);
        }

        yield return null;
    }
}
