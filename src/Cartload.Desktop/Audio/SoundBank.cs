using Cartload.Engine.Services;
using static Cartload.Desktop.Audio.Synth;

namespace Cartload.Desktop.Audio;

/// <summary>
/// Every sound of the game, made in code: short cues and one quiet music loop per road style. Pure
/// sample arithmetic (no device), so the same sounds can be written to files and measured.
/// </summary>
internal static class SoundBank
{
    /// <summary>Loudest sample of any cue; the mix keeps headroom below full scale.</summary>
    public const float CuePeak = 0.7f;

    private static readonly float[] Bell = [1f, 0.35f, 0.18f, 0.06f];
    private static readonly float[] Pluck = [1f, 0.5f, 0.22f, 0.1f, 0.04f];
    private static readonly float[] Soft = [1f, 0.12f, 0.03f];

    /// <summary>How loud each cue plays against the others (the click is the quietest, the stings the loudest).</summary>
    public static float LevelOf(SoundCue cue) => cue switch
    {
        SoundCue.Click => 0.35f,
        SoundCue.CargoThud => 0.6f,
        SoundCue.Landing => 0.55f,
        SoundCue.Coin => 0.45f,
        SoundCue.Key => 0.55f,
        _ => 0.75f,
    };

    public static float[] Make(SoundCue cue) => Normalize(cue switch
    {
        SoundCue.Click => Click(),
        SoundCue.Coin => Chime([83, 88], 0.07f, 0.45f),
        SoundCue.Key => Chime([84, 88, 91, 96], 0.06f, 0.7f),
        SoundCue.ChestOpen => ChestOpen(),
        SoundCue.BoxOpen => BoxOpen(),
        SoundCue.CargoThud => Thud(),
        SoundCue.CargoLost => Lost(),
        SoundCue.Win => Win(),
        SoundCue.Lose => Lose(),
        SoundCue.Blast => Blast(),
        SoundCue.Landing => Landing(),
        _ => Seconds(0.05f),
    }, CuePeak);

    /// <summary>A seamless loop for a road style: 0 a bright meadow tune, 1 a slower, dustier canyon one.</summary>
    public static float[] MakeMusic(int style) => Normalize(style == 1 ? Canyon() : Meadow(), 0.5f);

    private static float[] Click()
    {
        var b = Seconds(0.06f);
        Slide(b, 0f, 1900f, 1100f, 0.06f, 0.8f, 0.012f);
        Noise(b, 0f, 0.02f, 0.15f, 0.004f, 0.6f, 1);
        return b;
    }

    private static float[] Chime(int[] notes, float step, float ring)
    {
        var b = Seconds((step * notes.Length) + ring + 0.05f);
        for (var i = 0; i < notes.Length; i++)
        {
            Note(b, i * step, Midi(notes[i]), ring, 0.6f, ring * 0.35f, Bell);
        }

        return b;
    }

    private static float[] Thud()
    {
        var b = Seconds(0.22f);
        Slide(b, 0f, 180f, 70f, 0.22f, 1f, 0.06f);
        Noise(b, 0f, 0.05f, 0.25f, 0.012f, 0.85f, 2);
        return b;
    }

    private static float[] Landing()
    {
        var b = Seconds(0.3f);
        Slide(b, 0f, 120f, 48f, 0.3f, 1f, 0.09f);
        Noise(b, 0f, 0.12f, 0.35f, 0.03f, 0.92f, 3);
        return b;
    }

    private static float[] Lost()
    {
        var b = Seconds(0.55f);
        Note(b, 0f, Midi(67), 0.25f, 0.7f, 0.12f, Soft);
        Note(b, 0.13f, Midi(62), 0.4f, 0.7f, 0.16f, Soft);
        return b;
    }

    private static float[] ChestOpen()
    {
        var b = Seconds(1.1f);
        Slide(b, 0f, 140f, 80f, 0.25f, 0.8f, 0.08f);
        Noise(b, 0f, 0.18f, 0.3f, 0.06f, 0.93f, 4);
        int[] notes = [72, 76, 79, 84, 88];
        for (var i = 0; i < notes.Length; i++)
        {
            Note(b, 0.12f + (i * 0.07f), Midi(notes[i]), 0.6f, 0.4f, 0.22f, Bell);
        }

        return b;
    }

    private static float[] BoxOpen()
    {
        var b = Seconds(0.9f);
        Slide(b, 0f, 620f, 220f, 0.12f, 0.7f, 0.04f);
        int[] notes = [79, 83, 86, 91];
        for (var i = 0; i < notes.Length; i++)
        {
            Note(b, 0.08f + (i * 0.06f), Midi(notes[i]), 0.55f, 0.4f, 0.2f, Bell);
        }

        return b;
    }

    private static float[] Win()
    {
        var b = Seconds(1.9f);
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            Note(b, i * 0.12f, Midi(run[i]), 0.35f, 0.5f, 0.2f, Pluck);
        }

        // The held chord at the end, with a slow attack so it swells rather than hits.
        foreach (var n in (int[])[72, 76, 79, 84])
        {
            Note(b, 0.36f, Midi(n), 1.5f, 0.3f, 0.9f, Soft, attack: 0.05f);
        }

        Note(b, 0.36f, Midi(48), 1.4f, 0.35f, 0.7f, Soft, attack: 0.03f);
        return b;
    }

    private static float[] Lose()
    {
        var b = Seconds(1.6f);
        int[] fall = [67, 65, 63, 62];
        for (var i = 0; i < fall.Length; i++)
        {
            Note(b, i * 0.22f, Midi(fall[i]), i == fall.Length - 1 ? 0.9f : 0.4f, 0.55f, i == fall.Length - 1 ? 0.45f : 0.2f, Soft, attack: 0.02f);
        }

        Note(b, 0.66f, Midi(43), 0.9f, 0.35f, 0.5f, Soft, attack: 0.04f);
        return b;
    }

    private static float[] Blast()
    {
        var b = Seconds(0.9f);
        Slide(b, 0f, 110f, 38f, 0.8f, 1f, 0.25f);
        Noise(b, 0f, 0.9f, 0.9f, 0.22f, 0.9f, 5);
        Noise(b, 0f, 0.1f, 0.4f, 0.03f, 0.5f, 6);
        return b;
    }

    private static float[] Meadow()
    {
        // C major at 100 bpm: C, Am, F, G, two bars each.
        const float beat = 0.6f;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] melody = [76, 79, 81, 79, 76, 74, 72, 74, 72, 76, 74, 72, 69, 72, 74, 76, 77, 76, 72, 69, 72, 74, 76, 79, 79, 81, 79, 76, 74, 71, 74, 79];
        return Loop(beat, chords, melody, Pluck, melodyLevel: 0.22f, shaker: false);
    }

    private static float[] Canyon()
    {
        // A dorian at 84 bpm: Am, G, D, Am, two bars each; a lower, twangier line and a soft shaker.
        const float beat = 60f / 84f;
        int[][] chords = [[57, 60, 64], [55, 59, 62], [50, 54, 57], [57, 60, 64]];
        int[] melody = [69, 72, 74, 72, 69, 67, 64, 67, 67, 71, 74, 71, 67, 69, 71, 74, 74, 78, 76, 74, 69, 66, 69, 74, 72, 69, 67, 64, 69, 67, 69, 72];
        return Loop(beat, chords, melody, [1f, 0.7f, 0.45f, 0.3f, 0.15f, 0.08f], melodyLevel: 0.2f, shaker: true);
    }

    private static float[] Loop(float beat, int[][] chords, int[] melody, float[] timbre, float melodyLevel, bool shaker)
    {
        const int beatsPerChord = 8;
        var b = Seconds(beat * beatsPerChord * chords.Length);
        for (var c = 0; c < chords.Length; c++)
        {
            var at = c * beatsPerChord * beat;
            var length = beatsPerChord * beat;
            foreach (var n in chords[c])
            {
                // Two slightly detuned voices make a pad that breathes instead of buzzing.
                Note(b, at, Midi(n), length + 0.4f, 0.09f, length * 1.5f, Soft, wrap: true, attack: 0.35f);
                Note(b, at, Midi(n) * 1.003f, length + 0.4f, 0.07f, length * 1.5f, Soft, wrap: true, attack: 0.5f);
            }

            for (var k = 0; k < beatsPerChord; k += 2)
            {
                Note(b, at + (k * beat), Midi(chords[c][0] - 12), beat * 1.8f, 0.22f, beat * 0.8f, Soft, wrap: true, attack: 0.01f);
            }
        }

        // One melody note a beat, every other one dropped in the second half of each phrase so it breathes.
        for (var i = 0; i < melody.Length; i++)
        {
            if (i % 8 == 7)
            {
                continue;
            }

            Note(b, i * beat, Midi(melody[i]), beat * 1.6f, melodyLevel, beat * 0.5f, timbre, wrap: true);
            if (i % 4 == 1)
            {
                Note(b, (i * beat) + (beat * 0.5f), Midi(melody[i] - 5), beat * 1.2f, melodyLevel * 0.6f, beat * 0.4f, timbre, wrap: true);
            }
        }

        if (shaker)
        {
            for (var i = 0; i < chords.Length * beatsPerChord; i++)
            {
                Noise(b, (i * beat) + (beat * 0.5f), 0.09f, 0.035f, 0.025f, 0.3f, 100 + i);
            }
        }

        return b;
    }
}
