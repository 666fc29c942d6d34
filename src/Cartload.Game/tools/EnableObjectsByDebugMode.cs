using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Switches its objects on in development builds; in a release build they stay as they are.</summary>
public class EnableObjectsByDebugMode : Behaviour
{
    public GameObject[] _objects = [];

    protected override void Start()
    {
        if (!Application.IsDevelopmentBuild)
        {
            return;
        }

        foreach (var o in _objects)
        {
            o?.SetActive(true);
        }
    }
}
