/*
 * Draws particles in the shared window and reads the pixels back, for particles in the scene and
 * on a canvas. A test gets a fresh host, sets up a black view, emits still squares at known places
 * and calls Draw, which returns the frame to sample. World points are turned into pixels by the
 * same camera that drew them, while canvas points are worked out by hand at half scale.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Rendering;
using Cartload.Engine.Ui;
using EngineColor = Cartload.Engine.Core.Color;

namespace Cartload.Desktop.Tests;

[Collection("Host")]
public sealed class ParticleDrawingTests(WindowFixture window)
{
    private static readonly EngineColor Green = new(0.1f, 0.9f, 0.2f);

    /// <summary>
    /// Black behind everything means that a green pixel can only come from a particle. From z = -10
    /// the origin falls on the centre of the window.
    /// </summary>
    private static Camera BlackView()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = EngineColor.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>
    /// Nothing is emitted until a test asks for it, and with zero speed and a life of 10 a particle
    /// stays where it was put, so its pixel can be predicted.
    /// </summary>
    private static ParticleSystem StillSquares(GameObject go, EngineColor color, float size)
    {
        var s = go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = new MinMax(0f);
            p.StartLifetime = new MinMax(10f);
            p.StartSize = new MinMax(size);
            p.StartColors = [color];
            p.Look = ParticleLook.Square;
            p.SimulationSpace = ParticleSpace.World;
        });
        return s;
    }

    private static bool IsGreen(Raylib_cs.Color c) => c.G > 150 && c.R < 90 && c.B < 120;

    [WindowFact]
    public void Particles_in_the_scene_draw_in_their_colour_at_their_place_in_one_batch_and_follow_a_write()
    {
        var host = window.Fresh();
        var camera = BlackView();
        var system = StillSquares(new GameObject("Dust"), Green, 0.8f);
        system.EmitAt(new Vector3(-2f, 1f, 0f), 1);
        system.EmitAt(new Vector3(2f, -1f, 0f), 1);

        var frame = window.Draw();

        // Two particles in a single draw call: they share one system and look, and must not cost a
        // call apiece.
        Assert.Equal((2, 1), (host.Renderer.ParticlesDrawn, host.Renderer.ParticleDraws));
        // The array is larger than needed on purpose of no consequence to the result: GetParticles
        // returns how many slots it filled, and only those first two are used below.
        var particles = new Particle[4];
        Assert.Equal(2, system.GetParticles(particles));
        foreach (var p in particles.AsSpan(0, 2))
        {
            var at = camera.WorldToScreenPoint(p.Position);
            Assert.True(IsGreen(frame.At((int)at.X, (int)at.Y)), $"a particle at {p.Position} drew {frame.At((int)at.X, (int)at.Y)}");
        }

        // The squares are 0.8 wide and centred two units to either side, so they reach only 0.4
        // from their centres and leave the origin black.
        var between = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.False(IsGreen(frame.At((int)between.X, (int)between.Y)), "the particles are quads of their size, not a fill");

        // An effect that steers particles writes them back; the next frame draws them where it put them.
        particles[0].Position = Vector3.Zero;
        system.SetParticles(particles.AsSpan(0, 2));
        var moved = window.Draw();
        Assert.True(IsGreen(moved.At((int)between.X, (int)between.Y)), "the particle written to the centre is drawn there");
    }

    [WindowFact]
    public void A_colour_over_life_gradient_changes_what_a_particle_draws_as_it_ages()
    {
        window.Fresh();
        BlackView();
        var system = StillSquares(new GameObject("Spark"), EngineColor.White, 1f);
        system.StartLifetime = new MinMax(10f);
        // At age 8.5 of 10 the particle is 0.85 of the way from red to blue. A linear blend gives
        // red near 38 and blue near 217, inside the limits checked below.
        system.ColorOverLifetime = [new EngineColor(1, 0, 0), new EngineColor(0, 0, 1)];
        system.UseUnscaledTime = true;
        system.EmitAt(Vector3.Zero, 1);

        var young = window.Draw().At(WindowFixture.Width / 2, WindowFixture.Height / 2);
        // Ages the particle in one call instead of drawing for 8.5 seconds. It stops short of 10,
        // where the particle would be gone.
        system.Simulate(8.5f);
        var old = window.Draw().At(WindowFixture.Width / 2, WindowFixture.Height / 2);

        Assert.True(young.R > 180 && young.B < 80, $"a newborn particle is red, drew {young}");
        Assert.True(old.B > 150 && old.R < 90, $"a particle near its end is blue, drew {old}");
    }

    [WindowFact]
    public void Particles_on_a_canvas_draw_at_their_canvas_place_over_the_images_before_them()
    {
        window.Fresh();
        BlackView();
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var card = new GameObject("Card", root.Transform);
        // 800 canvas units are 400 pixels, so the card covers x 70 to 470 and y 280 to 680, and
        // all three sampled pixels lie on it.
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(800, 800), Vector2.Zero);
        card.AddComponent<Image>().Color = EngineColor.White;
        // Created after the card under the same parent, so the particles come later in drawing
        // order and cover it.
        var fx = new GameObject("Coins", root.Transform);
        fx.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var system = StillSquares(fx, Green, 120f);
        fx.AddComponent<UiParticles>();
        // Emit uses the emitter's own place, the canvas centre, while EmitAt takes a canvas point
        // directly. The two calls cover both ways of placing a particle.
        system.Emit(1);
        system.EmitAt(new Vector3(740f, 1160f, 0f), 1);

        var frame = window.Draw();

        // Canvas (540, 960) is the window's centre; (740, 1160) is 100 px right and 100 px up of it at half scale.
        Assert.True(IsGreen(frame.At(270, 480)), $"the emitter's particle covers the card's centre, drew {frame.At(270, 480)}");
        Assert.True(IsGreen(frame.At(370, 380)), $"the particle emitted at a canvas point drew there, got {frame.At(370, 380)}");
        // A 120-unit square is 60 pixels wide, so the centre particle ends at y 450 and this pixel
        // at y 300 shows bare card.
        var card2 = frame.At(270, 300);
        Assert.True(card2.R > 230 && card2.G > 230 && card2.B > 230, $"the card shows where no particle is, drew {card2}");
    }
}
