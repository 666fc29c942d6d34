using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>Marks the root of a prop, so a body can take it off again.</summary>
public class PropComponent : Behaviour
{
    public void Destroy() => DestroyImmediate(GameObject);
}
