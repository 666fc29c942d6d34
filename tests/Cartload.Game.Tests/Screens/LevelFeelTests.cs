/*
 * Plays a level from the start button to the win panel with W held down, and checks the feedback
 * on the way and at the end. StartupRun steps the game, RecordingAudio collects the engine level,
 * music and cues, and particle counts are read from the live effects. The drive ends when the
 * panel is no longer Gameplay, so the first check after the loop tells a win from a loss or a cart
 * that ran out of steps.
 */
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Tools;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Screens;

/// <summary>The shipped level scene driven by the keyboard to its result: what a player sees and hears on the way.</summary>
[Collection("Host")]
public sealed class LevelFeelTests
{
    [Fact]
    public void Driving_a_level_to_a_win_raises_dust_hums_hides_the_hint_and_ends_in_a_sting_and_confetti()
    {
        using var run = new StartupRun();
        var audio = new RecordingAudio();
        // Installed before the level starts, so the recording covers the whole drive.
        Audio.Handler = audio;
        run.AcceptAndReachStart();
        StartupRun.ButtonOf<StartGameButton>().Press();
        run.Step();
        var feel = GameObject.FindObjectOfType<LevelFeel>()!;
        var hint = GameObject.FindObjectOfType<LeverHint>()!._hint!;
        Assert.True(hint.ActiveInHierarchy, "the hint shows before the lever is touched");

        var dustSeen = 0;
        for (var i = 0; i < 2400 && run.CurrentPanel == (int)PanelId.Gameplay; i++)
        {
            var keys = default(InputSnapshot);
            keys.SetKey(Key.W, true);
            Input.Next = keys;
            run.Step();
            // Keeps the peak, since the count at the end of the drive says nothing about dust that
            // rose and settled earlier.
            dustSeen = Math.Max(dustSeen, feel.dust!.ParticleCount);
        }

        Assert.Equal((int)PanelId.GameplayWin, run.CurrentPanel);
        var manager = GameObject.FindObjectOfType<GameSceneManager>()!;
        var goal = GameObject.FindObjectOfType<CargoGoal>()!._text!.Value;
        Assert.Equal("/ " + CargoGoal.Needed(manager.PercentSaved, manager.CountSavedOnStart), goal);
        // The expected text is computed from the manager's own values, so a count of zero could
        // match on both sides; this rules that out.
        Assert.NotEqual("/ 0", goal);
        Assert.False(hint.ActiveSelf, "the hint went once the lever was used");
        Assert.True(dustSeen > 5, $"the wheels raised dust ({dustSeen} particles at most)");
        Assert.True(audio.LoudestEngine > 0.6f, $"the engine hummed up with the throttle ({audio.LoudestEngine:F2})");
        Assert.Equal(0, audio.Music);
        Assert.Contains(SoundCue.Win, audio.Cues);
        Assert.DoesNotContain(SoundCue.Lose, audio.Cues);
        run.Step(20);
        Assert.True(feel.confetti!.ParticleCount > 50, $"confetti flies over the win card ({feel.confetti.ParticleCount})");
        var coins = GameObject.FindObjectOfType<ParticleSystemGoal_FX>()!;
        Assert.True(coins.particleSystem1!.ParticleCount > 3, $"coins fly to the counter ({coins.particleSystem1.ParticleCount})");
        // The chime belongs to a coin's arrival, so it is awaited for up to 120 steps while the
        // coins fly.
        Assert.True(run.StepUntil(() => audio.Cues.Contains(SoundCue.Coin), 120), "an arriving coin chimes");
    }
}
