using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>A body that wears props on named attachment points.</summary>
public interface IBodyPart
{
    IReadOnlyDictionary<BodyPart, Transform?> BodyParts { get; }

    /// <summary>Attaches the skin's props; props of an earlier call stay until <see cref="Reset"/>.</summary>
    void Init(IEntitySettings settings);

    /// <summary>Removes the props attached by the last <see cref="Init"/>.</summary>
    void Reset();

    T? GetComponent<T>() where T : class;
}
