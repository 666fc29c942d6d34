using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Marks the object that shows a skin gift; it has no behaviour of its own.</summary>
public class ItemGiftComponent : Behaviour
{
}
