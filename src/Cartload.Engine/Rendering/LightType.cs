namespace Cartload.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light from far away (the sun), along the light's forward direction.</summary>
    Directional,
}
