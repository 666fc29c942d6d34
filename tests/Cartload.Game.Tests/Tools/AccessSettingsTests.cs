/*
 * Follows the comfort settings from the stored number to the sound, motion and time they change.
 * The tests build just the objects they need and step a headless host by hand, so time moves by a
 * set amount per frame and not by the wall clock. Audio, Motion, Time and the settings are static
 * and outlive a test, so each test starts with a SaveFile, a GameWorld or Host.Reset. The shared
 * collection keeps these tests from running in parallel with others that use the same state.
 */
using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Template;
using Modules.Saves;
using Varnholt;

namespace Cartload.Game.Tests.Tools;

/// <summary>The comfort settings: their stored values, and what each does to sound, motion and time.</summary>
[Collection("Host")]
public sealed class AccessSettingsTests
{
    /// <summary>
    /// A null stands for a save without the key. Otherwise the nearest step counts: 57 becomes 60,
    /// 80 becomes 75, and 250 stops at the top step, 100.
    /// </summary>
    [Theory]
    [InlineData(AccessOption.MusicVolume, null, 100)]
    [InlineData(AccessOption.EffectsVolume, 57, 60)]
    [InlineData(AccessOption.EffectsVolume, 250, 100)]
    [InlineData(AccessOption.MusicVolume, -5, 0)]
    [InlineData(AccessOption.ReduceMotion, null, 0)]
    [InlineData(AccessOption.ReduceMotion, 7, 1)]
    [InlineData(AccessOption.UiScale, null, 100)]
    [InlineData(AccessOption.UiScale, 400, 150)]
    [InlineData(AccessOption.GameSpeed, null, 100)]
    [InlineData(AccessOption.GameSpeed, 0, 50)]
    [InlineData(AccessOption.GameSpeed, 80, 75)]
    public void A_stored_value_counts_as_the_nearest_step_and_a_fresh_save_has_the_defaults(AccessOption option, int? stored, int used)
    {
        using var file = new SaveFile();
        if (stored is { } v)
        {
            // The number goes in under the setting's key and not through the setting, so that one
            // outside the list can be stored. Restart then has it read back as on a new start.
            SaveFile.Raw.SetInt(AccessSettings.Of(option).Key, v);
            SaveFile.Raw.Flush();
            file.Restart();
        }

        Assert.Equal(used, AccessSettings.Current(option));
    }

    /// <summary>
    /// Direction means along the list, not up in value. Music at 100 goes down to 70 in three
    /// presses of less, while for game speed one press of more leads from 100 to 75 and four end at
    /// 50. Fourteen presses on a volume go past its end and must stay at 0.
    /// </summary>
    [Theory]
    [InlineData(AccessOption.MusicVolume, -1, 3, 70)]
    [InlineData(AccessOption.MusicVolume, +1, 3, 100)]
    [InlineData(AccessOption.EffectsVolume, -1, 14, 0)]
    [InlineData(AccessOption.UiScale, +1, 1, 125)]
    [InlineData(AccessOption.UiScale, +1, 5, 150)]
    [InlineData(AccessOption.GameSpeed, +1, 1, 75)]
    [InlineData(AccessOption.GameSpeed, +1, 4, 50)]
    [InlineData(AccessOption.GameSpeed, -1, 2, 100)]
    public void The_buttons_step_along_the_list_stop_at_its_ends_and_the_value_survives_a_restart(AccessOption option, int direction, int presses, int expected)
    {
        using var file = new SaveFile();
        var host = new HeadlessHost();
        var value = new GameObject("Value").AddComponent<Text>();
        // The callback fills in the option and the text before the first frame is stepped, after
        // which the buttons are pressed.
        var line = new GameObject("Line").AddComponent<AccessStepper>(s =>
        {
            s._option = option;
            s._value = value;
        });
        host.StepFrame();

        for (var i = 0; i < presses; i++)
        {
            if (direction > 0)
            {
                line.OnMore();
            }
            else
            {
                line.OnLess();
            }
        }

        // The label is checked before the restart and the setting after it, so both the display
        // and the saved value are covered.
        Assert.Equal($"{expected} %", value.Value);
        file.Restart();
        Assert.Equal(expected, AccessSettings.Current(option));
    }

    [Fact]
    public void Reduce_motion_is_one_switch_that_says_on_or_off_in_words()
    {
        using var file = new SaveFile();
        var host = new HeadlessHost();
        // Present because this test also looks at Motion.Reduced and not only at the label.
        new GameObject("Settings").AddComponent<AccessSettingsFollower>();
        var value = new GameObject("Value").AddComponent<Text>();
        var line = new GameObject("Line").AddComponent<AccessStepper>(s =>
        {
            s._option = AccessOption.ReduceMotion;
            s._value = value;
        });
        host.StepFrame();
        Assert.Equal("OFF", value.Value);

        line.OnMore();
        // No frame is stepped between the press and the check, so the label and the motion flag
        // must change within the call.
        Assert.Equal(("ON", true), (value.Value, Motion.Reduced));
        line.OnLess();
        Assert.Equal(("OFF", false), (value.Value, Motion.Reduced));
    }

    [Fact]
    public void The_volumes_scale_effects_engine_and_music_and_the_sound_switch_still_silences_everything()
    {
        using var file = new SaveFile();
        var audio = new RecordingAudio();
        Audio.Handler = audio;
        // Both volumes are set before the followers exist, so the followers must take over values
        // already there and not only later changes.
        AccessSettings.EffectsVolume.Value = 40;
        AccessSettings.MusicVolume.Value = 30;
        new GameObject("Settings").AddComponent<AccessSettingsFollower>();
        new GameObject("Sound Switch").AddComponent<SoundSettingFollower>();

        Audio.Play(SoundCue.Coin, 0.5f);
        Audio.SetEngine(0.5f, 1f);
        Audio.SetRumble(1f);
        // At 40 % effects volume a cue played at 0.5 arrives as 0.5 x 0.4 = 0.2. The engine at 0.5
        // also gives 0.2 and the rumble at 1 gives 0.4; music at 30 % is 0.3.
        Assert.Equal(0.2f, audio.Volumes.Single(), 3);
        Assert.Equal(0.2f, audio.LastEngine, 3);
        Assert.Equal(0.4f, audio.LastRumble, 3);
        Assert.Equal(0.3f, Audio.MusicVolume, 3);

        // A change is heard at once, and effects at 0 start nothing at all.
        AccessSettings.EffectsVolume.Value = 0;
        AccessSettings.MusicVolume.Value = 100;
        Audio.Play(SoundCue.Coin);
        // Still the one entry from the first coin: the cue at volume 0 never reached the handler.
        Assert.Single(audio.Volumes);
        Assert.Equal(1f, Audio.MusicVolume);

        AccessSettings.EffectsVolume.Value = 100;
        Saves.SoundSetting.Value = 0;
        // Earlier calls are dropped, so an empty list at the end shows that the sound switch held
        // back both the coin and the music, although both volumes stand at 100.
        audio.Calls.Clear();
        Audio.Play(SoundCue.Coin);
        Audio.SetMusic(0);
        Assert.Equal([], audio.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduce_motion_keeps_the_camera_still_after_a_landing_or_a_blast(bool reduced, bool dips)
    {
        Host.Reset();
        var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        Motion.Reduced = reduced;
        var nudge = new GameObject("Camera").AddComponent<CameraNudge>();
        host.StepFrame();

        nudge.Kick(0.3f);
        var lowest = 0f;
        for (var i = 0; i < 30; i++)
        {
            // Each frame starts from zero, so Y after the step is that frame's own offset and not
            // a sum over frames.
            nudge.Transform.Position = Vector3.Zero;
            host.StepFrame();
            lowest = MathF.Min(lowest, nudge.Transform.Position.Y);
        }

        // The loop covers half a second, long enough to catch the dip. Only a drop of more than
        // 0.05 counts as one, so a tiny rounding error still passes as a still camera.
        Assert.Equal(dips, lowest < -0.05f);
        Host.Reset();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduce_motion_drops_the_confetti_and_the_coins_appear_at_the_counter(bool reduced)
    {
        using var world = new Fixtures.GameWorld();
        Motion.Reduced = reduced;
        var confetti = new GameObject("Confetti").AddComponent<ParticleSystem>(p =>
        {
            // Nothing plays by itself, so particles counted later can come only from the win
            // event.
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Bursts = [new ParticleBurst(0f, 30)];
            p.StartLifetime = new MinMax(3f);
        });
        new GameObject("Level Feel").AddComponent<LevelFeel>(f => f.confetti = confetti);
        var counter = new GameObject("Counter").AddComponent<CoinsCounter>();
        counter.Transform.Position = new Vector3(10f, 0f, 0f);
        var coins = new GameObject("Coins").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.SimulationSpace = ParticleSpace.World;
            p.StartLifetime = new MinMax(2f);
            // Without speed of their own the coins stay at the origin unless the effect carries
            // them to the counter, ten units away.
            p.StartSpeed = new MinMax(0f);
            p.RateOverTime = 0f;
        });
        new GameObject("Coin Fx").AddComponent<ParticleSystemGoal_FX>(f =>
        {
            f.particleSystem1 = coins;
            f.counter = counter;
        });
        world.Frames.StepFrame();

        EventManager.EmitEvent(GameEventType.WIN, E.NOTHING);
        coins.EmitAt(Vector3.Zero, 10);
        world.Frames.StepFrames(5);

        // The full burst of 30 shows that the win event does start the confetti when motion is not
        // reduced, so the 0 in the other case means something.
        Assert.Equal(reduced ? 0 : 30, confetti.ParticleCount);

        // Travelling coins are still on their way after a few frames; without travel they are all in.
        Assert.Equal(reduced ? 0 : 10, coins.ParticleCount);
    }

    /// <summary>
    /// The frame lengths differ so that the limit is tested with flashes falling at different
    /// points of a second, also when one frame lasts a seventh of it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.02f)]
    public void No_flash_shows_more_than_three_times_in_any_second_however_often_it_is_asked(float frameSeconds)
    {
        Host.Reset();
        var host = new HeadlessHost { FrameSeconds = frameSeconds };
        var gate = new FlashGate();
        var flashes = new List<float>();
        while (Time.UnscaledElapsed < 5f)
        {
            if (gate.TryFlash())
            {
                flashes.Add(Time.UnscaledElapsed);
            }

            host.StepFrame();
        }

        foreach (var t in flashes)
        {
            // Both ends of the window count, and so does the flash at t itself: a fourth flash
            // exactly one second after the first would fail.
            Assert.True(flashes.Count(f => f >= t && f <= t + 1f) <= FlashGate.MaxPerSecond, $"more than three flashes within a second of {t:F2} s");
        }

        // Asked every frame, it does flash: about three times a second, not once and done.
        Assert.InRange(flashes.Count, 12, 15);

        Motion.Reduced = true;
        // Sixty frames last about a second even at the shortest frame length, so earlier flashes
        // no longer use up the limit and the refusal must come from reduced motion.
        host.StepFrames(60);
        Assert.False(gate.TryFlash());
        Host.Reset();
    }

    [Fact]
    public void A_row_of_bombs_flashes_at_most_three_times_a_second_yet_every_one_is_heard()
    {
        Host.Reset();
        var host = new HeadlessHost { FrameSeconds = 1f / 60f };
        var audio = new RecordingAudio();
        Audio.Handler = audio;
        var blast = new GameObject("Blast").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.SimulationSpace = ParticleSpace.World;
            p.MaxParticles = 1000;
            // A particle outlives the one-second loop, so the count at the end still holds those
            // of the first flash.
            p.StartLifetime = new MinMax(5f);
            p.RateOverTime = 0f;
        });
        var feel = new GameObject("Level Feel").AddComponent<LevelFeel>(f => f.blast = blast);
        host.StepFrame();

        for (var i = 0; i < 60; i++)
        {
            feel.Explode(Vector3.Zero);
            host.StepFrame();
        }

        Assert.Equal(60, audio.Cues.Count(c => c == SoundCue.Blast));
        // Integer division rounds down: 120 to 159 particles count as three, and fewer than 40
        // count as none, which fails.
        Assert.InRange(blast.ParticleCount / 40, 1, FlashGate.MaxPerSecond);
        Host.Reset();
    }

    [Fact]
    public void Game_speed_slows_game_time_and_the_physics_steps_and_a_pause_leaves_it_in_place()
    {
        using var file = new SaveFile();
        var host = new HeadlessHost { FrameSeconds = 0.02f };
        AccessSettings.GameSpeed.Value = 50;
        new GameObject("Settings").AddComponent<AccessSettingsFollower>();
        var steps = new GameObject("Counter").AddComponent<FixedCounter>();

        host.StepFrames(100);
        // 100 frames of 0.02 s are 2 s on the unscaled clock and, at half speed, 1 s of game time.
        Assert.Equal(2f, Time.UnscaledElapsed, 2);
        Assert.Equal(1f, Time.Elapsed, 2);
        // Physics steps follow game time, so about 50 are due and not 100; one either way allows
        // for rounding.
        Assert.InRange(steps.Steps, 49, 51);

        // A pause sets the time scale to 0 and puts it back; the player's speed is not the pause's to undo.
        Time.TimeScale = 0f;
        host.StepFrames(10);
        Time.TimeScale = 1f;
        host.StepFrames(50);
        // The ten paused frames add nothing. The 50 after them add 50 x 0.02 x 0.5 = 0.5 s, which
        // holds only if the half speed outlived the pause.
        Assert.Equal(1.5f, Time.Elapsed, 2);

        AccessSettings.GameSpeed.Value = 100;
        host.StepFrames(50);
        // At full speed the same 50 frames add a whole second, from 1.5 to 2.5.
        Assert.Equal(2.5f, Time.Elapsed, 2);
    }

    [Theory]
    [InlineData(50)]
    [InlineData(75)]
    public void A_level_played_slower_ends_and_pays_as_usual(int percent)
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        Cartload.Engine.Storage.PlayerStore.Use(new Cartload.Engine.Storage.MemoryKeyValueStore());
        // A fixed seed makes the random choices of the run repeatable.
        GameRandom.Seed(11);
        var host = new HeadlessHost { FrameSeconds = 1f / 30f };
        var level = Cartload.Autoplay.SampleLevel.Level(16, Cartload.Autoplay.SampleLevel.PlainTile(), Cartload.Autoplay.SampleLevel.FinishTile());
        var catalogue = Cartload.Autoplay.SampleLevel.Catalogue(level, Cartload.Autoplay.SampleLevel.Cart(), Cartload.Autoplay.SampleLevel.Cargo(6), 0.5f);
        SceneManager.SetBuildList(
            new SceneDefinition("Loading", _ => Cartload.Autoplay.SampleLevel.BuildHub()),
            new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => Cartload.Autoplay.SampleLevel.BuildCartScene(catalogue)));
        SceneManager.LoadSceneNow(0);
        Time.GameSpeed = percent / 100f;
        var runner = new Cartload.Autoplay.LevelRunner(host, GameSceneManager.NAME_CART_SCENE) { TimeoutSeconds = 60f };
        runner.EnsureHub();
        // Loading the hub has already used frames and game time, so both counts are taken here and
        // only the differences are compared.
        var framesBefore = Time.FrameCount;
        var gameTimeBefore = Time.Elapsed;

        var result = runner.Play(1, 0, Cartload.Autoplay.ThrottlePolicy.Full, 1);

        Assert.Equal(Cartload.Autoplay.RunOutcome.Win, result.Outcome);
        var probe = runner.Probe;

        // The result waits its 2.5 s of game time, which the player sees stretched.
        Assert.Equal(2.5f, probe.OutcomeTime - probe.FinishTime, 1);
        // Each frame shows 1/30 s to the player, so 300 frames are 10 s on screen and, at 50 %,
        // must be 5 s of game time.
        var shownSeconds = (Time.FrameCount - framesBefore) / 30f;
        Assert.Equal(shownSeconds * percent / 100f, Time.Elapsed - gameTimeBefore, 1);
        Assert.Equal(10 * probe.OnCartAtFinish, Saves.RewardFinish.Value);
        Assert.Equal(1, Saves.LevelComplete.Value);
        Host.Reset();
    }

    /// <summary>
    /// Counts its FixedUpdate calls, which makes the number of physics steps visible to a test.
    /// </summary>
    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
