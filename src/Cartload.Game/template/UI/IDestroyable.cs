namespace Modules.UI;

/// <summary>A panel that is destroyed when hidden; <see cref="Destroy"/> runs once, after its hide ends, just before its object goes.</summary>
public interface IDestroyable
{
    void Destroy();
}
