/*
 * Generates the game's cues, music loops and engine sound as sample arrays and measures them
 * without playing them. Lengths divide by Synth.Rate to give seconds, Peak finds the loudest
 * sample, Rms the average level, and Crossings stands in for pitch. Each test passes its samples
 * to Keep, which writes them out only when a folder is set. The engine test depends on order,
 * since one voice carries its state from one Render call to the next.
 */
using Cartload.Desktop.Audio;
using Cartload.Engine.Services;

namespace Cartload.Desktop.Tests;

/// <summary>
/// The made sounds measured as a listener would hear them: loud enough, never clipped, starting and
/// ending at silence, of a sensible length. Set CARTLOAD_SOUNDS_DIR to keep them as WAV files.
/// </summary>
public sealed class SoundMakingTests
{
    private static readonly string? KeepIn = Environment.GetEnvironmentVariable("CARTLOAD_SOUNDS_DIR");

    private static float Peak(ReadOnlySpan<float> s)
    {
        var max = 0f;
        foreach (var v in s)
        {
            // A NaN would make the level checks meaningless, so it fails here, at the sample that
            // holds it.
            Assert.False(float.IsNaN(v));
            max = MathF.Max(max, MathF.Abs(v));
        }

        return max;
    }

    private static void Keep(string name, float[] samples)
    {
        // An unset variable and an empty one both mean that nothing is written.
        if (KeepIn is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            WaveFile.Write(Path.Combine(dir, name + ".wav"), samples);
        }
    }

    [Theory]
    [InlineData(SoundCue.Click, 0.03f, 0.1f)]
    [InlineData(SoundCue.Coin, 0.3f, 0.8f)]
    [InlineData(SoundCue.Key, 0.5f, 1.2f)]
    [InlineData(SoundCue.ChestOpen, 0.6f, 1.5f)]
    [InlineData(SoundCue.BoxOpen, 0.5f, 1.2f)]
    [InlineData(SoundCue.CargoThud, 0.1f, 0.4f)]
    [InlineData(SoundCue.CargoLost, 0.3f, 0.8f)]
    [InlineData(SoundCue.Win, 1.2f, 2.5f)]
    [InlineData(SoundCue.Lose, 1f, 2f)]
    [InlineData(SoundCue.Blast, 0.5f, 1.2f)]
    [InlineData(SoundCue.Landing, 0.15f, 0.5f)]
    public void Each_cue_is_short_unclipped_and_fades_in_and_out_without_a_click(SoundCue cue, float shortest, float longest)
    {
        var s = SoundBank.Make(cue);
        // Kept before the checks, so a sound that fails them can still be listened to.
        Keep("cue-" + cue, s);

        var seconds = s.Length / (float)Synth.Rate;
        Assert.InRange(seconds, shortest, longest);
        Assert.Equal(SoundBank.CuePeak, Peak(s), 3);
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{cue} starts at {s[0]:F3} and ends at {s[^1]:F3}");
        for (var i = 1; i < s.Length; i++)
        {
            // Neighbouring samples that differ by half of full scale or more are heard as a click,
            // even when the peak is within bounds.
            Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.5f, $"{cue} jumps by {s[i] - s[i - 1]:F2} at sample {i}: a click");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_music_loop_is_quiet_long_and_joins_its_end_to_its_start_without_a_jump(int style)
    {
        var s = SoundBank.MakeMusic(style);
        Keep("music-" + style, s);

        Assert.InRange(s.Length / (float)Synth.Rate, 15f, 40f);
        Assert.Equal(0.5f, Peak(s), 3);
        // A loop plays its first sample right after its last, so these two must nearly meet.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.05f, $"the loop's seam jumps from {s[^1]:F3} to {s[0]:F3}");
    }

    [Fact]
    public void The_engine_rises_in_pitch_and_level_with_the_throttle_and_glides_without_clicks()
    {
        var voice = new EngineVoice { TargetLevel = 0.3f, TargetPitch = 0.8f };
        // One second of sound per buffer. The idle second must be rendered before the targets
        // change, because the glide check compares its last sample with the first one at full
        // throttle.
        var idle = new float[Synth.Rate];
        voice.Render(idle);
        voice.TargetLevel = 1f;
        voice.TargetPitch = 1.5f;
        voice.TargetRumble = 0.6f;
        var full = new float[Synth.Rate];
        voice.Render(full);
        Keep("engine", [.. idle, .. full]);

        // Only the second half of each buffer is measured, which leaves the voice half a second to
        // glide to its targets.
        var idleRms = Rms(idle.AsSpan(Synth.Rate / 2));
        var fullRms = Rms(full.AsSpan(Synth.Rate / 2));
        Assert.True(fullRms > idleRms * 2f, $"full throttle is louder ({fullRms:F3} vs {idleRms:F3})");
        Assert.True(Peak(full) < 0.95f, $"the engine never clips, peak {Peak(full):F2}");
        // The target pitch rises by 1.5 / 0.8, about 1.9 times, so asking for 1.4 leaves room for
        // the rest of the sound to blur the count.
        Assert.True(Crossings(full.AsSpan(Synth.Rate / 2)) > Crossings(idle.AsSpan(Synth.Rate / 2)) * 1.4f, "full throttle sounds higher");
        Assert.True(MathF.Abs(full[0] - idle[^1]) < 0.05f, "a new target glides from where the sound was");

        voice.Silence();
        Assert.False(voice.IsAudible);
    }

    /// <summary>
    /// Root of the mean square, so negative samples count as much as positive ones: 0.3 and -0.3
    /// give 0.3. An empty span would divide by zero and give NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var v in s)
        {
            sum += v * v;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Counts sign changes between neighbours; a plain tone has two per cycle, so the count grows
    /// with pitch. Zero counts as positive, so -0.1, 0, 0.1 is one crossing and not two.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }

        return n;
    }
}
