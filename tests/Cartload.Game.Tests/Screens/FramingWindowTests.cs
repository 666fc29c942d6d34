using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using Modules.UI;
using Varnholt;
using static Cartload.Game.Tests.Screens.StartupRun;

namespace Cartload.Game.Tests.Screens;

/// <summary>Where the chase view puts the cart in a 540 x 960 window, judged by the cart's own paint in the pixels.</summary>
[Collection("Host")]
public sealed class FramingWindowTests : IDisposable
{
    private readonly WindowSession _window = new();

    public void Dispose() => _window.Dispose();

    private static float Hue(float r, float g, float b, out float saturation)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        saturation = max <= 0f ? 0f : (max - min) / max;
        if (max - min < 1e-4f)
        {
            return 0f;
        }

        var h = max == r ? (g - b) / (max - min) : max == g ? 2f + ((b - r) / (max - min)) : 4f + ((r - g) / (max - min));
        return ((h * 60f) + 360f) % 360f;
    }

    /// <summary>The window rectangle that holds the tank's side walls as the main camera sees them.</summary>
    private static (float X0, float Y0, float X1, float Y1, Func<int, int, bool> Contains) BedOnScreen(MeshRenderer walls)
    {
        var b = walls.WorldBounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = new System.Numerics.Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Camera.Main!.WorldToScreenPoint(corner);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }

        return (x0, y0, x1, y1, (x, y) => x >= x0 && x <= x1 && y >= y0 && y <= y1);
    }

    private static bool HueNear(float a, float b, float within) => MathF.Abs(((a - b + 540f) % 360f) - 180f) < within;

    [WindowFact]
    public void In_a_portrait_window_the_cargo_bed_stays_clear_of_the_lever_while_driving()
    {
        _window.Seconds(0.3f);
        _window.Click(ButtonOf<AcceptPrivacyPolicyButton>());
        _window.Until(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart && Load.cart is { IsAlive: true });
        _window.Seconds(0.6f);
        _window.Click(ButtonOf<StartGameButton>());
        _window.Frames(3);

        // The tank's paint: its material's colour over the walls' vertex colour (a skin swaps the material).
        var walls = Load.cart!.Transform.GetChild(0).Find("Side Walls")!.GetComponent<MeshRenderer>()!;
        var vertex = walls.Mesh!.Colors![0];
        var tint = walls.Material!.Color;
        var paintHue = Hue(vertex.R * tint.R, vertex.G * tint.G, vertex.B * tint.B, out _);
        Assert.False(HueNear(paintHue, 42f, 25f), $"the level's cart is painted like the lever (hue {paintHue:F0}); the check needs a cart that differs");
        var lever = GameObject.FindObjectOfType<GameInput>()!.GetComponent<RectTransform>()!.GetScreenRect();

        // Judged every 0.3 s of game time once the view has swung from the start view to the drive view
        // (in time, not frames: a loaded machine draws fewer, longer frames).
        _window.Hold("w", 400);
        var grabs = 0;
        var started = Time.Elapsed;
        var last = float.NegativeInfinity;
        for (var frame = 0; frame < 400 && Load.cart is { IsAlive: true, isFinish: false }; frame++)
        {
            if (Time.Elapsed - started < 0.8f || Time.Elapsed - last < 0.3f)
            {
                _window.Frames(1);
                continue;
            }

            last = Time.Elapsed;

            var (w, h, pixels) = _window.Grab();

            // Only paint where the bed is drawn counts: a blue beam passing by the lever is not the cart.
            var bed = BedOnScreen(walls);
            int inLever = 0, leverArea = 0, inFrame = 0;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var p = pixels[(y * w) + x];
                    var hue = Hue(p.R / 255f, p.G / 255f, p.B / 255f, out var sat);
                    var isPaint = sat > 0.45f && p.R + p.G + p.B > 120 && HueNear(hue, paintHue, 14f);
                    var onLever = x >= lever.X - 6 && x <= lever.X + lever.Width + 6 && y >= lever.Y - 6 && y <= lever.Y + lever.Height;
                    leverArea += onLever ? 1 : 0;
                    inLever += onLever && isPaint && bed.Contains(x, y) ? 1 : 0;
                    // Below the sky, which may share a blue cart's hue.
                    inFrame += isPaint && y > h * 0.35f ? 1 : 0;
                }
            }

            Assert.True(inFrame > w * h / 100, $"the cart is in view ({inFrame} painted pixels at frame {frame})");
            Assert.True(inLever < leverArea / 50, $"the cart's paint shows under the lever at frame {frame}: {inLever} of {leverArea} pixels");
            grabs++;
        }

        Assert.True(grabs >= 3, $"the cart drove for {grabs} looks");
    }
}
