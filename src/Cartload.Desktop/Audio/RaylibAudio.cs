using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Raylib_cs;

namespace Cartload.Desktop.Audio;

/// <summary>
/// The game's sound through the window's audio device: each cue is a loaded sound with a few aliases
/// so quick repeats overlap; the engine hum and rumble are one stream made as it plays; the music is
/// a second stream fed from a loop made in the background the first time a style asks for it. Every
/// device call waits on the device being ready: without one (a virtual display, a server) the game
/// says so once in the log and stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioHandler, IHostSystem, IDisposable
{
    private const int Voices = 4;
    private const int Chunk = 2048;
    private const float MusicVolume = 0.32f;

    private readonly Sound[,] _cues = new Sound[Enum.GetValues<SoundCue>().Length, Voices];
    private readonly int[] _nextVoice = new int[Enum.GetValues<SoundCue>().Length];
    private readonly float[] _mix = new float[Chunk];
    private readonly short[] _out = new short[Chunk];
    private readonly EngineVoice _engine = new();
    private readonly Dictionary<int, Task<float[]>> _loops = [];
    private AudioStream _engineStream;
    private AudioStream _musicStream;
    private bool _opened;
    private bool _enginePlaying;
    private int _style = -1;
    private float[]? _loop;
    private int _loopCursor;

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsReady => _opened && Raylib.IsAudioDeviceReady();

    /// <summary>Opens the device; with none, logs one line and every call stays silent.</summary>
    public void Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays without sound.");
            return;
        }

        _opened = true;
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            LoadCue(cue);
        }

        Raylib.SetAudioStreamBufferSizeDefault(Chunk);
        _engineStream = Raylib.LoadAudioStream(Synth.Rate, 16, 1);
        _musicStream = Raylib.LoadAudioStream(Synth.Rate, 16, 1);
        Raylib.SetAudioStreamVolume(_musicStream, MusicVolume);
        Log.Info($"Sound ready: {_cues.GetLength(0)} cues, the engine and the music streams.");
    }

    public void Play(SoundCue cue, float volume, float pitch)
    {
        if (!IsReady)
        {
            return;
        }

        var c = (int)cue;
        var v = _nextVoice[c];
        _nextVoice[c] = (v + 1) % Voices;
        var sound = _cues[c, v];
        Raylib.SetSoundVolume(sound, volume * SoundBank.LevelOf(cue));
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void SetEngine(float level, float pitch)
    {
        _engine.TargetLevel = level;
        _engine.TargetPitch = pitch;
    }

    public void SetRumble(float level) => _engine.TargetRumble = level;

    public void SetMusic(int style)
    {
        if (style == _style && _loop is not null)
        {
            return;
        }

        _style = style;
        _loop = null;
        _loopCursor = 0;
        if (IsReady)
        {
            Raylib.StopAudioStream(_musicStream);
        }

        if (style >= 0 && !_loops.ContainsKey(style))
        {
            var s = style;
            _loops[style] = Task.Run(() => SoundBank.MakeMusic(s));
        }
    }

    public void StopAll()
    {
        _engine.Silence();
        _style = -1;
        _loop = null;
        if (!IsReady)
        {
            return;
        }

        for (var c = 0; c < _cues.GetLength(0); c++)
        {
            for (var v = 0; v < Voices; v++)
            {
                Raylib.StopSound(_cues[c, v]);
            }
        }

        Raylib.StopAudioStream(_engineStream);
        Raylib.StopAudioStream(_musicStream);
        _enginePlaying = false;
    }

    /// <summary>After each frame: tops up the engine and music streams.</summary>
    void IHostSystem.EndFrame() => Update();

    public void Update()
    {
        if (!IsReady)
        {
            return;
        }

        FeedEngine();
        FeedMusic();
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        for (var c = 0; c < _cues.GetLength(0); c++)
        {
            for (var v = Voices - 1; v >= 0; v--)
            {
                if (v == 0)
                {
                    Raylib.UnloadSound(_cues[c, v]);
                }
                else
                {
                    Raylib.UnloadSoundAlias(_cues[c, v]);
                }
            }
        }

        Raylib.UnloadAudioStream(_engineStream);
        Raylib.UnloadAudioStream(_musicStream);
        Raylib.CloseAudioDevice();
        _opened = false;
    }

    private void LoadCue(SoundCue cue)
    {
        var samples = SoundBank.Make(cue);
        var pcm = new short[samples.Length];
        ToPcm(samples, pcm);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = p };
            var sound = Raylib.LoadSoundFromWave(wave);
            _cues[(int)cue, 0] = sound;
            for (var v = 1; v < Voices; v++)
            {
                _cues[(int)cue, v] = Raylib.LoadSoundAlias(sound);
            }
        }
    }

    private static void ToPcm(ReadOnlySpan<float> from, Span<short> to)
    {
        for (var i = 0; i < from.Length; i++)
        {
            to[i] = (short)(Math.Clamp(from[i], -1f, 1f) * short.MaxValue);
        }
    }

    private void FeedEngine()
    {
        if (!_engine.IsAudible)
        {
            if (_enginePlaying)
            {
                Raylib.StopAudioStream(_engineStream);
                _enginePlaying = false;
            }

            return;
        }

        if (!_enginePlaying)
        {
            Raylib.PlayAudioStream(_engineStream);
            _enginePlaying = true;
        }

        while (Raylib.IsAudioStreamProcessed(_engineStream))
        {
            _engine.Render(_mix);
            Push(_engineStream);
        }
    }

    private void FeedMusic()
    {
        if (_style < 0)
        {
            return;
        }

        if (_loop is null)
        {
            if (!_loops.TryGetValue(_style, out var task) || !task.IsCompletedSuccessfully)
            {
                return;
            }

            _loop = task.Result;
            Raylib.PlayAudioStream(_musicStream);
        }

        while (Raylib.IsAudioStreamProcessed(_musicStream))
        {
            for (var i = 0; i < Chunk; i++)
            {
                _mix[i] = _loop[_loopCursor] * Engine.Services.Audio.MusicVolume;
                _loopCursor = (_loopCursor + 1) % _loop.Length;
            }

            Push(_musicStream);
        }
    }

    private void Push(AudioStream stream)
    {
        ToPcm(_mix, _out);
        fixed (short* p = _out)
        {
            Raylib.UpdateAudioStream(stream, p, Chunk);
        }
    }
}
