using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>The scene-wide look: ambient light, sky colours and fog. Back to the defaults on <see cref="Host.Reset"/>.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f);
    public static readonly Color DefaultSkyTop = new(0.33f, 0.58f, 0.93f);
    public static readonly Color DefaultSkyBottom = new(0.80f, 0.89f, 0.98f);

    static RenderSettings()
    {
        Host.Resetting += Reset;
    }

    /// <summary>Light reaching every surface from all around; added to the directional light.</summary>
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    /// <summary>The sky at the top of the view.</summary>
    public static Color SkyTop { get; set; } = DefaultSkyTop;

    /// <summary>The sky at the horizon (the bottom of the view).</summary>
    public static Color SkyBottom { get; set; } = DefaultSkyBottom;

    /// <summary>Distance fog, or null (default) for none.</summary>
    public static Fog? Fog { get; set; }

    public static void Reset()
    {
        AmbientColor = DefaultAmbient;
        SkyTop = DefaultSkyTop;
        SkyBottom = DefaultSkyBottom;
        Fog = null;
    }
}
