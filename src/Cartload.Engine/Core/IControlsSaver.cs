namespace Cartload.Engine.Core;

/// <summary>Where a changed set of controls is kept: the desktop's controls file.</summary>
public interface IControlsSaver
{
    /// <summary>Keeps <paramref name="map"/> for the next start; null when it was kept, else what went wrong, in a few words.</summary>
    string? Save(ControlMap map);
}
