using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Raylib_cs;

namespace Cartload.Desktop.Audio;

/// <summary>
/// The game's sound through the window's audio device: one stream whose samples the
/// <see cref="Mixer"/> makes on the device's own thread, when the device asks for them. The frame
/// makes no device call after <see cref="Open"/>, so a slow frame neither waits on the device nor
/// lets it run dry. The cues and each style's music loop are made in the background; a cue asked
/// for before it is made stays silent. Without a device (a virtual display, a server) the game says
/// so once in the log and stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioHandler, IHostSystem, IDisposable
{
    // The device thread has no way to reach an instance but this; there is one device per process.
    private static Mixer? s_playing;
    private static int s_faults;

    private readonly Mixer _mixer = new();
    private readonly Dictionary<int, Task<float[]>> _loops = [];
    private AudioStream _stream;
    private bool _opened;
    private int _style = -1;
    private bool _musicHanded;
    private int _faultsLogged;

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsReady => _opened;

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
        var mixer = _mixer;
        _ = Task.Run(() =>
        {
            foreach (var cue in Enum.GetValues<SoundCue>())
            {
                mixer.SetCue(cue, SoundBank.Make(cue));
            }
        });

        _stream = Raylib.LoadAudioStream(Synth.Rate, 32, 1);
        s_playing = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        Log.Info($"Sound ready: {Enum.GetValues<SoundCue>().Length} cues, the engine and the music, mixed on the device's thread.");
    }

    public void Play(SoundCue cue, float volume, float pitch)
    {
        if (_opened)
        {
            _mixer.Play(cue, volume, pitch);
        }
    }

    public void SetEngine(float level, float pitch) => _mixer.SetEngine(level, pitch);

    public void SetRumble(float level) => _mixer.SetRumble(level);

    public void SetMusic(int style)
    {
        if (style == _style && _musicHanded)
        {
            return;
        }

        _style = style;
        _musicHanded = false;
        _mixer.SetMusic(null);
        if (style >= 0 && _opened && !_loops.ContainsKey(style))
        {
            var s = style;
            _loops[style] = Task.Run(() => SoundBank.MakeMusic(s));
        }
    }

    public void StopAll()
    {
        _style = -1;
        _musicHanded = false;
        _mixer.StopAll();
    }

    /// <summary>After each frame: hands the player's music volume and a music loop, once made, to the mix. No device call.</summary>
    void IHostSystem.EndFrame() => Update();

    public void Update()
    {
        // The effects volume is already in every cue's, the engine's and the rumble's level.
        _mixer.MusicGain = Engine.Services.Audio.MusicVolume;
        if (!_musicHanded && _style >= 0 && _loops.TryGetValue(_style, out var task) && task.IsCompletedSuccessfully)
        {
            _mixer.SetMusic(task.Result);
            _musicHanded = true;
        }

        var faults = Volatile.Read(ref s_faults);
        if (faults != _faultsLogged)
        {
            _faultsLogged = faults;
            Log.Error($"The sound mix failed {faults} time(s); those samples stayed silent.");
        }
    }

    public void Dispose()
    {
        if (!_opened)
        {
            return;
        }

        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        s_playing = null;
        Raylib.CloseAudioDevice();
        _opened = false;
    }

    // On the device's thread, inside its mix: must not throw, wait or allocate.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames);
        try
        {
            if (s_playing is { } mixer)
            {
                mixer.Render(into);
            }
            else
            {
                into.Clear();
            }
        }
#pragma warning disable CA1031 // an exception may not unwind into the device's native thread
        catch (Exception)
#pragma warning restore CA1031
        {
            into.Clear();
            Interlocked.Increment(ref s_faults);
        }
    }
}
