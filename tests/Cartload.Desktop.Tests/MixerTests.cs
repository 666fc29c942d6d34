using Cartload.Desktop.Audio;
using Cartload.Engine.Services;

namespace Cartload.Desktop.Tests;

/// <summary>
/// The mix the audio device's thread asks for: what the frame posts is heard as made, whatever
/// sizes the device asks in, and the switch and the music volume act on the right sounds.
/// </summary>
public sealed class MixerTests
{
    private static readonly float[] Ramp = [.. Enumerable.Range(0, 400).Select(i => i / 1000f)];

    private static float[] Render(Mixer mixer, int samples)
    {
        var into = new float[samples];
        mixer.Render(into);
        return into;
    }

    private static Mixer WithCue(float[] samples)
    {
        var mixer = new Mixer();
        mixer.SetCue(SoundCue.Coin, samples);
        return mixer;
    }

    [Fact]
    public void A_posted_cue_plays_its_samples_at_its_level_and_then_falls_silent()
    {
        var mixer = WithCue(Ramp);
        mixer.Play(SoundCue.Coin, 0.5f, 1f);
        var heard = Render(mixer, 600);

        var gain = 0.5f * SoundBank.LevelOf(SoundCue.Coin);
        for (var i = 0; i < Ramp.Length - 1; i++)
        {
            Assert.Equal(Ramp[i] * gain, heard[i], 5);
        }

        Assert.All(heard[Ramp.Length..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(2f, 200)]
    [InlineData(0.5f, 800)]
    public void A_pitch_plays_the_cue_faster_or_slower(float pitch, int length)
    {
        var mixer = WithCue(Ramp);
        mixer.Play(SoundCue.Coin, 1f, pitch);
        var heard = Render(mixer, 1000);

        var sounding = Array.FindLastIndex(heard, s => s != 0f) + 1;
        Assert.InRange(sounding, length - 2, length);

        // Halfway through its own length it has reached the middle of the made ramp.
        Assert.Equal(Ramp[200] * SoundBank.LevelOf(SoundCue.Coin), heard[length / 2], 3);
    }

    [Fact]
    public void The_same_mix_comes_out_whatever_sizes_the_device_asks_for()
    {
        static Mixer Busy()
        {
            var mixer = WithCue(SoundBank.Make(SoundCue.Coin));
            mixer.SetMusic(SoundBank.MakeMusic(0));
            mixer.SetEngine(0.7f, 1.3f);
            mixer.SetRumble(0.4f);
            mixer.Play(SoundCue.Coin, 1f, 1.5f);
            return mixer;
        }

        var whole = Render(Busy(), 5000);
        var pieces = Busy();
        var parts = new List<float>();
        foreach (var size in new[] { 1, 441, 1024, 1025, 7, 2502 })
        {
            parts.AddRange(Render(pieces, size));
        }

        Assert.Equal(whole, parts.ToArray());
        Assert.Contains(whole, s => MathF.Abs(s) > 0.05f);
    }

    [Fact]
    public void The_switch_off_silences_cues_music_and_engine_even_those_posted_before_it()
    {
        var mixer = WithCue(Ramp);
        mixer.SetMusic(SoundBank.MakeMusic(1));
        mixer.SetEngine(1f, 1f);
        mixer.Play(SoundCue.Coin, 1f, 1f);
        Assert.Contains(Render(mixer, 100), s => s != 0f);

        mixer.Play(SoundCue.Coin, 1f, 1f);
        mixer.StopAll();
        Assert.All(Render(mixer, 2000), s => Assert.Equal(0f, s));

        // Music handed over again starts from the top of its loop.
        var loop = SoundBank.MakeMusic(1);
        mixer.SetMusic(loop);
        var again = Render(mixer, 100);
        Assert.Equal(loop[10] * Mixer.MusicVolume, again[10], 5);
    }

    [Fact]
    public void The_music_volume_turns_down_the_music_only()
    {
        var mixer = new Mixer { MusicGain = 0.5f };
        var loop = SoundBank.MakeMusic(0);
        mixer.SetMusic(loop);
        var half = Render(mixer, 4000);
        Assert.Equal(loop[3000] * Mixer.MusicVolume * 0.5f, half[3000], 5);

        mixer.MusicGain = 0f;
        mixer.SetCue(SoundCue.Coin, Ramp);
        mixer.Play(SoundCue.Coin, 1f, 1f);
        var cueAlone = Render(mixer, 300);
        Assert.Equal(Ramp[200] * SoundBank.LevelOf(SoundCue.Coin), cueAlone[200], 5);
    }

    [Fact]
    public void Many_loud_cues_at_once_stay_within_full_scale_and_a_fifth_repeat_replaces_the_oldest()
    {
        var loud = Enumerable.Repeat(1f, 1000).ToArray();
        var mixer = WithCue(loud);
        for (var i = 0; i < Mixer.Voices + 1; i++)
        {
            mixer.Play(SoundCue.Coin, 1f, 1f);
        }

        var heard = Render(mixer, 1200);
        Assert.All(heard, s => Assert.InRange(s, -1f, 1f));

        // Four voices at the cue's level, not five: the fifth took the first one's place.
        var quiet = WithCue(loud);
        for (var i = 0; i < Mixer.Voices + 1; i++)
        {
            quiet.Play(SoundCue.Coin, 0.1f, 1f);
        }

        Assert.Equal(Mixer.Voices * 0.1f * SoundBank.LevelOf(SoundCue.Coin), Render(quiet, 10)[5], 4);
    }

    [Fact]
    public void A_cue_not_yet_made_is_silent_and_a_full_queue_drops_plays_instead_of_waiting()
    {
        var mixer = new Mixer();
        mixer.Play(SoundCue.Win, 1f, 1f);
        Assert.All(Render(mixer, 500), s => Assert.Equal(0f, s));

        // Nobody renders (the device stopped asking): the frame's plays are dropped, never queued forever.
        for (var i = 0; i < 200; i++)
        {
            mixer.Play(SoundCue.Win, 1f, 1f);
        }

        Assert.True(mixer.Dropped > 0);
        Assert.All(Render(mixer, 10), s => Assert.Equal(0f, s));

        // Once the device asks again the queue takes plays as before.
        mixer.SetCue(SoundCue.Win, Ramp);
        mixer.Play(SoundCue.Win, 1f, 1f);
        Assert.Contains(Render(mixer, 100), s => s != 0f);
    }
}
