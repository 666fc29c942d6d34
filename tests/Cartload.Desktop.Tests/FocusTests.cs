/*
 * Steps the game under a clock moved by hand and checks how much game time passes. The first test
 * takes frame lengths from that clock and drops the focus for a minute; the second leaves the
 * frame length set and lets the clock run far ahead. No real waiting is involved.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Desktop.Tests;

[Collection("Host")]
public sealed class FocusTests(WindowFixture window)
{
    private sealed class FrameCounter : Behaviour
    {
        public int Frames { get; private set; }

        /// <summary>
        /// Counts game steps, not drawn frames, so a paused window can draw without the number
        /// rising.
        /// </summary>
        protected override void Update() => Frames++;
    }

    [WindowFact]
    public void The_game_stops_stepping_while_the_window_is_unfocused_and_goes_on_where_it_was()
    {
        var host = window.Fresh();

        // The window's own clock, moved by hand: frames of 10 ms, and a pause of a whole minute.
        const double Tick = 0.01;
        var now = host.Clock();
        host.Clock = () => now;
        // Without a set length, a frame lasts as long as the clock says.
        host.FrameSeconds = null;
        void Frame(double seconds = Tick)
        {
            now += seconds;
            window.Draw();
        }

        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = Color.Red;
        Frame();
        var before = counter.Frames;
        var gameTime = Time.Elapsed;

        var focused = false;
        // Reads the local variable anew at every call, so changing it switches the focus.
        host.FocusOverride = () => focused;
        // Done without Frame, because the drawn picture is needed.
        now += Tick;
        var paused = window.Draw();
        Frame(60);
        Assert.Equal(before, counter.Frames);
        Assert.Equal(gameTime, Time.Elapsed);
        Assert.False(Application.IsFocused);
        Assert.True(Pixels.IsRed(paused.At(10, 10)), "the paused window still shows the game");

        focused = true;
        Frame();
        Assert.Equal(before + 1, counter.Frames);
        Assert.True(Application.IsFocused);
        Assert.True(Math.Abs(Time.UnscaledDeltaTime - Tick) < 1e-4, $"the pause is not counted as one long frame: the first frame after it stepped {Time.UnscaledDeltaTime} s");
    }

    [WindowFact]
    public void With_a_frame_length_set_each_frame_steps_the_game_that_long_however_slow_the_frame_really_was()
    {
        var host = window.Fresh();
        var now = host.Clock();
        host.Clock = () => now;
        window.Draw();
        var start = (Time.Elapsed, Time.FixedElapsed);

        // Half a second a frame, as on a machine under heavy load: still 30 frames are half a second of the game.
        for (var i = 0; i < 30; i++)
        {
            now += 0.5;
            window.Draw();
        }

        // 30 frames of 1/60 s make 0.5 s, although the clock moved 15 s.
        Assert.Equal(0.5, Time.Elapsed - start.Elapsed, 3);
        // Fixed time advances in whole steps, so it may differ slightly from 0.5.
        Assert.InRange(Time.FixedElapsed - start.FixedElapsed, 0.46f, 0.52f);
    }
}
