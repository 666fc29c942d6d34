/*
 * Checks that losing focus freezes the game's updates and clock while frames are still drawn. The
 * host's focus answer is replaced, so no real window switch is needed, and a counting behaviour
 * shows which draws also stepped the game.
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

        protected override void Update() => Frames++;
    }

    [WindowFact]
    public void The_game_stops_stepping_while_the_window_is_unfocused_and_goes_on_where_it_was()
    {
        var host = window.Fresh();
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = Color.Red;
        window.Draw();
        var before = counter.Frames;
        var gameTime = Time.Elapsed;

        var focused = false;
        // The lambda captures the local variable, so setting it to true below changes what the
        // host sees on its next draw.
        host.FocusOverride = () => focused;
        var paused = window.Draw();
        window.Draw();
        Assert.Equal(before, counter.Frames);
        Assert.Equal(gameTime, Time.Elapsed);
        Assert.False(Application.IsFocused);
        Assert.True(Pixels.IsRed(paused.At(10, 10)), "the paused window still shows the game");

        focused = true;
        window.Draw();
        // One draw gives one step: the two paused frames are not caught up.
        Assert.Equal(before + 1, counter.Frames);
        Assert.True(Application.IsFocused);
        Assert.True(Time.UnscaledDeltaTime < 0.2f, "the pause is not counted as one long frame");
    }
}
