/*
 * Draws two frames of a scene whose one spending behaviour allocates a known number of bytes in
 * each update callback, then reads the host's per-phase figures for bytes and time. The two
 * amounts differ, so bytes booked to the wrong phase break a range. The phase times are also
 * summed and compared with the whole frame.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Desktop.Tests;

/// <summary>A window frame's time and bytes land in the phase that spent them.</summary>
[Collection("Host")]
public sealed class FramePhasesTests(WindowFixture window)
{
    private const int FixedBytes = 40_000;
    private const int UpdateBytes = 20_000;

    private sealed class Spender : Behaviour
    {
        public static object? Kept { get; private set; }

        protected override void FixedUpdate() => Kept = new byte[FixedBytes];

        protected override void Update() => Kept = new byte[UpdateBytes];
    }

    private static int Phase(string name) => FramePhases.Names.ToList().IndexOf(name);

    [WindowFact]
    public void Each_phase_holds_what_was_spent_in_it_and_together_they_make_the_frame()
    {
        var host = window.Fresh();
        // The frame is as long as a fixed step, so one step falls due; two would book 80,000 bytes
        // and pass the 44,000 limit.
        host.FrameSeconds = Time.FixedDeltaTime;
        new GameObject("Spender").AddComponent<Spender>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        window.Draw();
        window.Draw();

        var phases = host.Phases;
        Assert.InRange(phases.Bytes(Phase("fixed steps")), FixedBytes, FixedBytes + 4_000);
        Assert.InRange(phases.Bytes(Phase("behaviours")), UpdateBytes, UpdateBytes + 4_000);
        foreach (var other in new[] { "drawing", "scene loads", "sound" })
        {
            Assert.True(phases.Bytes(Phase(other)) < UpdateBytes, $"{other} holds {phases.Bytes(Phase(other))} B of another phase's");
        }

        // A gap or a double count between phases shifts this sum from the frame's time.
        var sum = Enumerable.Range(0, FramePhases.Names.Count).Sum(phases.Milliseconds);
        Assert.InRange(sum, phases.FrameMilliseconds - 1e-6, phases.FrameMilliseconds + 1e-6);
        Assert.True(phases.Milliseconds(Phase("drawing")) > 0, "the renderer's own time is counted apart");
    }
}
