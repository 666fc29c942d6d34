using Cartload.Engine.Services;

namespace Cartload.Desktop.Audio;

/// <summary>
/// Everything the game sounds, mixed into one mono stream at <see cref="Synth.Rate"/> on whichever
/// thread asks for samples (the audio device's own). The frame only posts what should sound: cues go
/// through a small queue, the engine's targets and the gains are plain fields, the music is a loop
/// handed over whole. Nothing here waits, locks or allocates, so neither side can hold up the other.
/// </summary>
internal sealed class Mixer
{
    /// <summary>Voices per cue, so quick repeats overlap; the oldest gives way to a fifth.</summary>
    public const int Voices = 4;

    /// <summary>The music under everything else, before <see cref="MusicGain"/>.</summary>
    public const float MusicVolume = 0.32f;

    private const int QueueSize = 64;
    private const int Scratch = 1024;

    private static readonly int CueCount = Enum.GetValues<SoundCue>().Length;

    private readonly float[]?[] _cues = new float[CueCount][];
    private readonly Voice[] _voices = new Voice[CueCount * Voices];
    private readonly int[] _nextVoice = new int[CueCount];
    private readonly Posted[] _queue = new Posted[QueueSize];
    private readonly EngineVoice _engine = new();
    private readonly float[] _engineMix = new float[Scratch];
    private int _queueWritten;
    private int _queueRead;
    private int _stopsAsked;
    private int _stopsDone;
    private float[]? _music;
    private float[]? _playingMusic;
    private int _musicCursor;

    /// <summary>The player's music volume, a gain on the loop; 1 (default) as made, in [0, 1]. The effects come already scaled.</summary>
    public float MusicGain { get; set; } = 1f;

    /// <summary>Cue plays dropped because the queue was full (the device stopped asking); 0 normally.</summary>
    public int Dropped { get; private set; }

    /// <summary>Makes <paramref name="cue"/> playable with these samples; until then its plays are silent.</summary>
    public void SetCue(SoundCue cue, float[] samples) => Volatile.Write(ref _cues[(int)cue], samples);

    /// <summary>Frame side: starts a cue at <paramref name="volume"/> (of its own level) and <paramref name="pitch"/> (speed, 1 as made).</summary>
    public void Play(SoundCue cue, float volume, float pitch)
    {
        var written = _queueWritten;
        if (written - Volatile.Read(ref _queueRead) >= QueueSize)
        {
            Dropped++;
            return;
        }

        _queue[written % QueueSize] = new Posted(cue, volume * SoundBank.LevelOf(cue), pitch);
        Volatile.Write(ref _queueWritten, written + 1);
    }

    public void SetEngine(float level, float pitch)
    {
        _engine.TargetLevel = level;
        _engine.TargetPitch = pitch;
    }

    public void SetRumble(float level) => _engine.TargetRumble = level;

    /// <summary>The loop to play from its start, or null for none.</summary>
    public void SetMusic(float[]? loop) => Volatile.Write(ref _music, loop);

    /// <summary>Frame side: everything falls silent at the next samples, cues already queued included.</summary>
    public void StopAll()
    {
        _engine.TargetLevel = 0f;
        _engine.TargetRumble = 0f;
        Volatile.Write(ref _music, null);
        Interlocked.Increment(ref _stopsAsked);
    }

    /// <summary>Device side: the next samples of the mix, in [-1, 1].</summary>
    public void Render(Span<float> into)
    {
        TakeStops();
        TakePosted();
        TakeMusic();
        for (var at = 0; at < into.Length; at += Scratch)
        {
            var part = into.Slice(at, Math.Min(Scratch, into.Length - at));
            part.Clear();
            MixMusic(part);
            MixEffects(part);
            for (var i = 0; i < part.Length; i++)
            {
                part[i] = Math.Clamp(part[i], -1f, 1f);
            }
        }
    }

    private void TakeStops()
    {
        var asked = Volatile.Read(ref _stopsAsked);
        if (asked == _stopsDone)
        {
            return;
        }

        _stopsDone = asked;
        _engine.Silence();
        Array.Clear(_voices);

        // Whatever was posted before the stop is dropped with it.
        Volatile.Write(ref _queueRead, Volatile.Read(ref _queueWritten));
    }

    private void TakePosted()
    {
        var written = Volatile.Read(ref _queueWritten);
        for (var r = _queueRead; r != written; r++)
        {
            var p = _queue[r % QueueSize];
            if (Volatile.Read(ref _cues[(int)p.Cue]) is { } samples)
            {
                var c = (int)p.Cue;
                var v = _nextVoice[c];
                _nextVoice[c] = (v + 1) % Voices;
                _voices[(c * Voices) + v] = new Voice(samples, 0.0, p.Pitch, p.Gain);
            }
        }

        Volatile.Write(ref _queueRead, written);
    }

    private void TakeMusic()
    {
        var wanted = Volatile.Read(ref _music);
        if (!ReferenceEquals(wanted, _playingMusic))
        {
            _playingMusic = wanted;
            _musicCursor = 0;
        }
    }

    private void MixMusic(Span<float> into)
    {
        if (_playingMusic is not { Length: > 0 } loop)
        {
            return;
        }

        var gain = MusicVolume * Math.Clamp(MusicGain, 0f, 1f);
        for (var i = 0; i < into.Length; i++)
        {
            into[i] += loop[_musicCursor] * gain;
            if (++_musicCursor == loop.Length)
            {
                _musicCursor = 0;
            }
        }
    }

    private void MixEffects(Span<float> into)
    {
        if (_engine.IsAudible)
        {
            var engine = _engineMix.AsSpan(0, into.Length);
            _engine.Render(engine);
            for (var i = 0; i < into.Length; i++)
            {
                into[i] += engine[i];
            }
        }

        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (voice.Samples is { } samples)
            {
                MixVoice(ref voice, samples, into);
            }
        }
    }

    // Linear interpolation between made samples: a pitch is a playback speed, as a sampler plays it.
    private static void MixVoice(ref Voice voice, float[] samples, Span<float> into)
    {
        var g = voice.Gain;
        var pos = voice.Position;
        var last = samples.Length - 1;
        for (var i = 0; i < into.Length; i++)
        {
            var k = (int)pos;
            if (k >= last)
            {
                voice = default;
                return;
            }

            var f = (float)(pos - k);
            into[i] += (samples[k] + ((samples[k + 1] - samples[k]) * f)) * g;
            pos += voice.Step;
        }

        voice.Position = pos;
    }

    private readonly record struct Posted(SoundCue Cue, float Gain, float Pitch);

    private record struct Voice(float[]? Samples, double Position, float Step, float Gain);
}
