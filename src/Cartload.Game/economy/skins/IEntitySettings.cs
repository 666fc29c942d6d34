using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>A skin's props: the template to copy onto each attachment point.</summary>
public interface IEntitySettings
{
    IReadOnlyDictionary<BodyPart, GameObject> Props { get; }
}
