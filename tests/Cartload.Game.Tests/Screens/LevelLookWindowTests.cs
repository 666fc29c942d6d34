using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;
using Cartload.Engine.Rendering;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// The shipped level in a real 540 x 960 window, judged by its pixels: the road's decoration and
/// the sun's shadows are really drawn, seen by drawing the same frame with and without them.
/// </summary>
[Collection("Host")]
public sealed class LevelLookWindowTests : IDisposable
{
    private readonly WindowSession _window = new();

    public void Dispose() => _window.Dispose();

    [WindowFact]
    public void On_the_meadow_the_fence_beside_the_road_and_the_shadows_are_drawn_and_the_road_reads_up_to_the_finish()
    {
        DecorationAndShadowsDrawn(0);
        _window.Shot("drive-meadow");

        // On over the level's first jump, then up to the finish: pictures only, of what a player sees there.
        Time.TimeScale = 1f;
        var road = GameObject.FindObjectOfType<CartGame.CreatorPhysicsRoad>()!;
        var jump = road.Titles.First(t => t && t!.Name.Contains(Cartload.Content.Levels.TileNames.Jump, StringComparison.Ordinal))!.Transform.Position.X;
        DriveUntil(x => x > jump + 1.5f);
        _window.Shot("jump");
        var finish = GameObject.FindWithTag(CartGame.GameTags.FINISH)!.Transform.Position.X;
        DriveUntil(x => x > finish - 5f);
        _window.Shot("finish");
        Assert.Empty(_window.Problems);
    }

    [WindowFact]
    public void In_the_canyon_the_guard_rail_beside_the_road_and_the_shadows_are_drawn()
    {
        DecorationAndShadowsDrawn(1);
        _window.Shot("drive-canyon");
        Assert.Empty(_window.Problems);
    }

    private void DecorationAndShadowsDrawn(int style)
    {
        StartLevel(style);
        var tilings = GameObject.FindObjectsOfType<SplineMeshTiling>();
        Assert.NotEmpty(tilings);
        Assert.All(tilings, t => Assert.True(t.Generated is { VertexCount: > 0 }, $"'{t.Name}' bent nothing"));

        var decoration = tilings.Select(t => t.GetComponent<MeshRenderer>()!).ToArray();
        var with = _window.Capture();
        Array.ForEach(decoration, r => r.Visible = false);
        var without = _window.Capture();
        Array.ForEach(decoration, r => r.Visible = true);

        // Every point of the bent mesh near the cart that lands in the view, checked with and without it.
        var camera = Camera.Main!;
        var cart = GameObject.FindWithTag(CartGame.GameTags.PLAYER)!.Transform.Position;
        var seen = 0;
        var changed = 0;
        foreach (var t in tilings)
        {
            var mesh = t.Generated!;
            for (var i = 0; i < mesh.VertexCount; i += 7)
            {
                var v = Vector3.Transform(mesh.Vertices[i], t.Transform.LocalToWorld);
                if (Vector3.Distance(v, cart) > 14f)
                {
                    continue;
                }

                var p = camera.WorldToScreenPoint(v);
                if (p.Z <= 0f || p.X < 2 || p.Y < 2 || p.X >= with.Width - 2 || p.Y >= with.Height - 2)
                {
                    continue;
                }

                seen++;
                changed += Differs(with, without, (int)p.X, (int)p.Y) ? 1 : 0;
            }
        }

        Assert.True(seen > 20, $"only {seen} points of the decoration near the cart at {cart} are in view; the first at {Vector3.Transform(tilings[0].Generated!.Vertices[0], tilings[0].Transform.LocalToWorld)}");
        Assert.True(changed > seen * 0.4, $"the decoration changed {changed} of {seen} points where it lies");

        // Shadows darken part of the view and nothing else changes when they are switched off.
        _window.Desktop.Renderer.Shadows = false;
        var flat = _window.Capture();
        _window.Desktop.Renderer.Shadows = true;
        var shaded = _window.Capture();
        Assert.True(_window.Desktop.Renderer.ShadowCasters > 10, $"{_window.Desktop.Renderer.ShadowCasters} casters");
        var darker = 0;
        var lighter = 0;
        for (var i = 0; i < flat.Pixels.Length; i++)
        {
            var d = Brightness(flat.Pixels[i]) - Brightness(shaded.Pixels[i]);
            darker += d > 40 ? 1 : 0;
            lighter += d < -40 ? 1 : 0;
        }

        Assert.True(darker > flat.Pixels.Length / 100, $"shadows darkened only {darker} pixels");
        Assert.True(lighter < darker / 10, $"{lighter} pixels got lighter with shadows on");
    }

    private void StartLevel(int style)
    {
        Saves.PrivacyPolicy.Value = 1;
        Cartload.Engine.Storage.PlayerStore.Current.SetInt(CartGame.GameSceneManager.KEY_ASSET, style);
        Saves.LevelComplete.Value = 6;
        _window.Until(() => UI.Instance?.CurrentPanelId == (int)PanelId.GameStart);
        GameEvents.Instance!.OnGameStart!.Invoke();

        // Out onto the road, the camera in its drive view; the decoration was bent in the level's first frames.
        var driver = new Cartload.Autoplay.LeverDriver();
        var cart = GameObject.FindWithTag(CartGame.GameTags.PLAYER)!.Transform;
        for (var i = 0; i < 1500 && cart.Position.X < 8f; i++)
        {
            if (GameObject.FindObjectOfType<CartGame.GameInput>() is { } lever)
            {
                driver.Drive(lever, 0.6f);
            }

            _window.Frames(1);
        }

        // Held still, so that two frames differ only in what a test switches.
        driver.Release();
        Time.TimeScale = 0f;
        _window.Frames(3);
    }

    /// <summary>The lever held part-way until the cart's x passes the mark, then let go.</summary>
    private void DriveUntil(Func<float, bool> reached)
    {
        var driver = new Cartload.Autoplay.LeverDriver();
        var cart = GameObject.FindWithTag(CartGame.GameTags.PLAYER)!.Transform;
        for (var i = 0; i < 3000 && !reached(cart.Position.X); i++)
        {
            if (GameObject.FindObjectOfType<CartGame.GameInput>() is { } lever)
            {
                driver.Drive(lever, 0.6f);
            }

            _window.Frames(1);
        }

        driver.Release();
        Assert.True(reached(cart.Position.X), $"the cart stopped at x = {cart.Position.X:0.0}");
    }

    private static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;

    private static bool Differs((int Width, int Height, Raylib_cs.Color[] Pixels) a, (int Width, int Height, Raylib_cs.Color[] Pixels) b, int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var i = ((y + dy) * a.Width) + x + dx;
                if (Math.Abs(Brightness(a.Pixels[i]) - Brightness(b.Pixels[i])) > 45)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
