using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Shows or hides a set of objects at once.</summary>
[Serializable]
public sealed class EnableSceneObjects : IEventAction
{
    public GameObject?[] _sceneObjects = [];

    public bool _enable;

    public void Do()
    {
        foreach (var go in _sceneObjects)
        {
            if (go)
            {
                go!.SetActive(_enable);
            }
        }
    }
}
