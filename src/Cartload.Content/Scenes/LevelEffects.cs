/*
 * Builds the objects behind a level's feedback and hands them to a single LevelFeel component. Add
 * makes the dust and blast emitters as children of one "Level Feel" object, the confetti on a
 * canvas of its own, and the loss labels on the HUD canvas it is given. The builders only
 * configure particle systems that do not play on awake, so nothing shows until something plays
 * them. The road style picks the dust tint and the music number.
 */
using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Ui;

namespace Cartload.Content.Scenes;

/// <summary>The level's feedback pieces: dust, the bomb blast, win confetti over every screen, the "-1" labels and the sound of the level.</summary>
internal static class LevelEffects
{
    /// <summary>
    /// Every piece is built before LevelFeel is added, because the setup callback only stores
    /// references that must already exist.
    /// </summary>
    public static void Add(RoadStyle style, GameObject hudCanvas, CameraNudge nudge)
    {
        var feel = new GameObject("Level Feel");
        var dust = Dust(feel, style);
        var blast = Blast(feel);
        var confetti = Confetti();
        var pops = new List<Text>();
        // Four separate labels let up to four losses be on show together; all start at the same
        // spot with the same text.
        for (var i = 0; i < 4; i++)
        {
            var pop = Hud.Label(hudCanvas, "Loss Pop", "-1", 130f, Vector2.Zero, new Vector2(280f, 170f), Vector2.Zero).GetComponent<Text>()!;
            pop.Color = new Color(1f, 0.3f, 0.25f);
            pop.OutlineColor = Color.White;
            pop.OutlineWidth = 6f;
            pops.Add(pop);
        }

        feel.AddComponent<LevelFeel>(f =>
        {
            // Canyon gives 1 and every other style 0, so a new road style falls back to 0 here and
            // to the second tint in Dust.
            f.musicStyle = style == RoadStyle.Canyon ? 1 : 0;
            f.dust = dust;
            f.blast = blast;
            f.confetti = confetti;
            f.lossPops = pops;
            f.nudge = nudge;
        });
    }

    private static ParticleSystem Dust(GameObject parent, RoadStyle style)
    {
        var go = new GameObject("Wheel Dust", parent.Transform);
        var tint = style == RoadStyle.Canyon ? new Color(0.72f, 0.48f, 0.32f, 0.8f) : new Color(0.66f, 0.58f, 0.46f, 0.75f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            // World space leaves puffs where they were emitted instead of dragging them along with
            // a moving emitter.
            p.SimulationSpace = ParticleSpace.World;
            p.MaxParticles = 300;
            p.StartLifetime = new MinMax(0.5f, 0.9f);
            p.StartSpeed = new MinMax(0.4f, 1.4f);
            p.SpreadAngle = 70f;
            p.EmitDirection = new Vector3(-0.6f, 1f, 0f);
            p.StartSize = new MinMax(0.3f, 0.55f);
            p.SizeOverLifetime = [0.6f, 1.5f, 2.2f];
            p.StartColors = [tint];
            // White leaves the start tint unchanged, so only the alpha falls, from full through
            // 0.6 to nothing.
            p.ColorOverLifetime = [Color.White, Color.White.WithAlpha(0.6f), Color.White.WithAlpha(0f)];
            p.GravityModifier = -0.05f;
            p.Drag = 2f;
            p.ShapeRadius = 0.15f;
        });
    }

    private static ParticleSystem Blast(GameObject parent)
    {
        var go = new GameObject("Bomb Blast", parent.Transform);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.SimulationSpace = ParticleSpace.World;
            p.MaxParticles = 120;
            p.StartLifetime = new MinMax(0.35f, 0.8f);
            p.StartSpeed = new MinMax(2.5f, 7f);
            // A spread of 180 degrees throws the sparks in all directions, so no emit direction is
            // set.
            p.SpreadAngle = 180f;
            p.StartSize = new MinMax(0.3f, 0.8f);
            p.SizeOverLifetime = [0.6f, 1.6f, 2.2f];
            p.StartColors = [new Color(1f, 0.85f, 0.35f), new Color(1f, 0.55f, 0.15f), new Color(0.95f, 0.35f, 0.1f)];
            p.ColorOverLifetime = [Color.White, new Color(0.7f, 0.55f, 0.45f, 0.8f), new Color(0.35f, 0.33f, 0.32f, 0f)];
            p.Drag = 3f;
            p.GravityModifier = -0.1f;
        });
    }

    /// <summary>Paper bits that burst from the top of the screen and flutter down over the win card.</summary>
    private static ParticleSystem Confetti()
    {
        // Has no parent, unlike dust and blast. Sort order 50 puts it above the game's screens at
        // 10 and below the notices at 60.
        var canvasObject = new GameObject("Confetti");
        ScreenKit.ScreenCanvas(canvasObject, 50);
        canvasObject.AddComponent<RectTransform>();
        // Anchored to the middle of the top edge and 40 units above it, so the bits enter from
        // outside the view.
        var go = ScreenKit.Rect(canvasObject, "Burst", new Vector2(0.5f, 1f), new Vector2(10f, 10f), new Vector2(0f, 40f));
        var system = go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            // 80 a second for 1.5 seconds makes 120, plus the burst of 110 is 230. All can be
            // alive together, since each lasts at least 4 seconds, and they still fit under the
            // limit of 300.
            p.Duration = 1.5f;
            p.RateOverTime = 80f;
            p.Bursts = [new ParticleBurst(0f, 110)];
            p.SimulationSpace = ParticleSpace.World;
            p.MaxParticles = 300;
            p.StartLifetime = new MinMax(4f, 5.5f);
            p.StartSpeed = new MinMax(150f, 700f);
            p.EmitDirection = new Vector3(0f, -1f, 0f);
            p.SpreadAngle = 60f;
            p.ShapeExtents = new Vector3(560f, 0f, 0f);
            p.StartSize = new MinMax(26f, 42f);
            p.StartRotation = new MinMax(0f, 360f);
            p.AngularSpeed = new MinMax(-400f, 400f);

            // Falling at most about 430 units a second: paper that flutters, not stones.
            p.GravityModifier = 40f;
            p.Drag = 0.9f;
            p.Look = ParticleLook.Square;
            p.StartColors = [ScreenStyle.Gold, ScreenStyle.Go, ScreenStyle.Calm, ScreenStyle.Warn, new Color(0.95f, 0.45f, 0.75f), Color.White];
            p.ColorOverLifetime = [Color.White, Color.White, Color.White, Color.White.WithAlpha(0f)];
        });
        go.AddComponent<UiParticles>();
        return system;
    }
}
