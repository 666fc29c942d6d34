namespace Cartload.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object reads as missing: it converts to
/// false, and <see cref="IsAlive"/> is false, so holding a reference to one is always safe.
/// </summary>
public abstract class EngineObject
{
    [NonSerialized] private bool _destroyed;
    [NonSerialized] internal bool DestroyQueued;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    internal bool IsDestroyed => _destroyed;

    public abstract string Name { get; set; }

    /// <summary>True for a live object, false for null or a destroyed one.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    /// <summary>Whether the reference is null or destroyed.</summary>
    public static bool IsMissing(EngineObject? o) => o is null || o._destroyed;

    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o) => Host.Destroy(o);

    /// <summary>Destroys at once; prefer <see cref="Destroy"/> inside callbacks.</summary>
    public static void DestroyImmediate(EngineObject? o) => Host.DestroyImmediate(o);

    /// <summary>Copies a template or live object with its hierarchy; see <see cref="Instantiator"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : EngineObject => Instantiator.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject => Instantiator.Instantiate(original, parent, position, rotation);

    public override string ToString() => _destroyed ? $"{Name} (missing)" : Name;
}
