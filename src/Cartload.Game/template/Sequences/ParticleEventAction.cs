using Cartload.Engine.Core;

namespace Modules.ActionData;

/// <summary>Creates a copy of an effect under a parent; with either missing it does nothing.</summary>
[Serializable]
public sealed class ParticleEventAction : IEventAction
{
    public GameObject? _particle;

    public Transform? _parent;

    public void Do()
    {
        if (_particle && _parent)
        {
            EngineObject.Instantiate(_particle!, _parent);
        }
    }
}
