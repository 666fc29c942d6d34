using Cartload.Content.Screens;
using Cartload.Engine.Core;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The screens read actions, not keys: what the player's control map binds is what works.</summary>
[Collection("Host")]
public sealed class ControlActionTests
{
    [Fact]
    public void The_pause_action_pauses_and_resumes_a_level_from_a_key_or_the_pads_start_button()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();

        // On the start panel there is no level to pause.
        Press(run, Key.P);
        Assert.Equal((int)PanelId.GameStart, run.CurrentPanel);
        Assert.Equal(1f, Time.TimeScale);

        StartupRun.ButtonOf<StartGameButton>().Press();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Press(run, Key.P);
        Assert.True(pause.IsPaused);
        Press(run, pad: PadButton.Start);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_rebound_back_action_answers_its_new_key_and_no_longer_the_old_one()
    {
        using var run = new StartupRun();
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        var pause = GameObject.FindObjectOfType<PauseMenu>()!;
        Input.Controls = ControlMap.Default.With(InputAction.Back, [Key.Backspace], []);

        Press(run, Key.Escape);
        Assert.False(pause.IsPaused);
        Press(run, Key.Backspace);
        Assert.True(pause.IsPaused);
    }

    /// <summary>Holds a key or a pad button for one frame, then lets go for one.</summary>
    private static void Press(StartupRun run, Key key = Key.None, PadButton pad = PadButton.Count)
    {
        var next = default(InputSnapshot);
        next.SetKey(key, key != Key.None);
        next.SetPad(pad, pad != PadButton.Count);
        Input.Next = next;
        run.Step();
        Input.Next = default;
        run.Step();
    }
}
