using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>A light in the scene. A directional light shines along its transform's forward (+z) direction.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> EnabledList = [];

    static Light()
    {
        Host.Resetting += EnabledList.Clear;
    }

    /// <summary>Enabled lights on active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> Active => EnabledList;

    /// <summary>The light the window shades with: the first enabled directional light, or null.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var l in EnabledList)
            {
                if (l.Type == LightType.Directional)
                {
                    return l;
                }
            }

            return null;
        }
    }

    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>Default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>, 0 and up; default 1.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Where the light travels, unit length (its transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);
}
