using System.Text;

namespace Cartload.Desktop.Audio;

/// <summary>Writes mono samples as a 16-bit PCM WAV file, so a made sound can be played or measured outside the game.</summary>
internal static class WaveFile
{
    public static void Write(string path, ReadOnlySpan<float> samples, int rate = Synth.Rate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
