using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: deep at the top, pale towards the horizon and melting into the fog
/// colour of the far ground, so there is no seam where the sky meets the land; a sun with a soft
/// glow high on the right and a few puffy clouds drifting slowly across. All flat shapes drawn in
/// the window before the scene, a few dozen per frame.
/// </summary>
internal static class SkyPainter
{
    // Cloud puffs: offset from the cloud's centre and radius, in cloud units.
    private static readonly Vector3[] Puffs =
    [
        new(-1.0f, 0.15f, 0.55f), new(-0.35f, -0.15f, 0.8f), new(0.45f, -0.05f, 0.7f), new(1.05f, 0.2f, 0.45f), new(0.05f, 0.3f, 0.6f),
    ];

    // Clouds: across the sky (0..1 of a span wider than the window), height above the horizon (share of the sky), size, drift speed.
    private static readonly Vector4[] Clouds =
    [
        new(0.05f, 0.35f, 1.0f, 0.010f), new(0.32f, 0.6f, 0.7f, 0.006f), new(0.55f, 0.25f, 1.2f, 0.012f),
        new(0.78f, 0.5f, 0.85f, 0.008f), new(0.95f, 0.2f, 0.6f, 0.011f),
    ];

    public static void Draw(Camera? camera, int w, int h)
    {
        var fog = RenderSettings.Fog is { } f ? f.Color : RenderSettings.SkyBottom;
        var top = RenderSettings.SkyTop;
        var bottom = RenderSettings.SkyBottom;
        Raylib.ClearBackground(fog.ToRaylib());
        var horizon = HorizonY(camera, h);
        if (horizon <= 0f)
        {
            return;
        }

        // Three bands: fog to pale sky just above the horizon, pale to deep, then deep to the top.
        var haze = horizon - (h * 0.06f);
        var deep = horizon - (h * 0.55f);
        Band(0f, MathF.Max(deep, 0f), w, top, top);
        Band(deep, haze, w, top, bottom);
        Band(haze, horizon + 1f, w, bottom, fog);

        var sky = horizon - MathF.Max(deep, 0f);
        DrawSun(w * 0.82f, horizon - (sky * 0.5f), MathF.Min(h, w));
        var span = w * 1.6f;
        var unit = MathF.Min(h, w) * 0.05f;
        foreach (var c in Clouds)
        {
            var x = (((c.X + (Time.UnscaledElapsed * c.W * 0.1f)) % 1f) * span) - (w * 0.3f);
            var y = horizon - (sky * c.Y);
            if (y > 0f)
            {
                DrawCloud(x, y, unit * c.Z);
            }
        }
    }

    private static void Band(float y0, float y1, int w, Engine.Core.Color upper, Engine.Core.Color lower)
    {
        if (y1 <= y0)
        {
            return;
        }

        Raylib.DrawRectangleGradientV(0, (int)MathF.Floor(y0), w, (int)MathF.Ceiling(y1 - MathF.Floor(y0)), upper.ToRaylib(), lower.ToRaylib());
    }

    private static void DrawSun(float x, float y, float side)
    {
        var r = side * 0.04f;
        var centre = new Vector2(x, y);
        Raylib.DrawCircleGradient((int)x, (int)y, r * 4f, new Raylib_cs.Color(255, 250, 225, 90), new Raylib_cs.Color(255, 250, 225, 0));
        Raylib.DrawCircleV(centre, r * 1.35f, new Raylib_cs.Color(255, 246, 205, 120));
        Raylib.DrawCircleV(centre, r, new Raylib_cs.Color(255, 250, 230, 255));
    }

    private static void DrawCloud(float x, float y, float size)
    {
        foreach (var p in Puffs)
        {
            Raylib.DrawCircleV(new Vector2(x + (p.X * size), y + (p.Y * size) + (size * 0.12f)), p.Z * size, new Raylib_cs.Color(215, 228, 242, 255));
        }

        foreach (var p in Puffs)
        {
            Raylib.DrawCircleV(new Vector2(x + (p.X * size), y + (p.Y * size)), p.Z * size, new Raylib_cs.Color(255, 255, 255, 255));
        }
    }

    /// <summary>Where the horizon far ahead crosses the window, in pixels from the top.</summary>
    private static float HorizonY(Camera? camera, int height)
    {
        if (camera is null)
        {
            return height;
        }

        var f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f)
        {
            return f.Y < 0 ? 0f : height;
        }

        var far = camera.Transform.Position + (Vector3.Normalize(flat) * camera.Far * 0.9f);
        var p = camera.WorldToScreenPoint(far);
        return p.Z <= 0 ? (f.Y < 0 ? 0f : height) : Math.Clamp(p.Y, 0f, height);
    }
}
