using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// The game's sound. Everything goes through <see cref="Enabled"/>: while it is false nothing starts,
/// and turning it off stops whatever plays at once. Without a device (the default handler, a window
/// without an audio device) every call is silent.
/// </summary>
public static class Audio
{
    private static IAudioHandler _handler = new Silence();
    private static bool _enabled = true;
    private static int _music = -1;
    private static float _musicVolume = 1f;
    private static float _effectsVolume = 1f;

    /// <summary>Who plays sound; silence by default. Host reset restores that.</summary>
    public static IAudioHandler Handler
    {
        get => _handler;
        set => _handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The player's sound switch; default true. Off stops everything at once; on brings the music back.</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                _handler.StopAll();
            }
            else if (_music >= 0)
            {
                _handler.SetMusic(_music);
            }
        }
    }

    /// <summary>The player's music volume, a gain in [0, 1]; default 1. The mixer reads it as it feeds the music.</summary>
    public static float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's effects volume, a gain in [0, 1]; default 1. Scales every cue, the engine and the rumble.</summary>
    public static float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The road style whose music is wanted, or -1 for none; kept while sound is off.</summary>
    public static int Music => _music;

    public static void Play(SoundCue cue, float volume = 1f, float pitch = 1f)
    {
        var heard = Math.Clamp(volume, 0f, 1f) * _effectsVolume;
        if (_enabled && heard > 0.001f)
        {
            _handler.Play(cue, heard, Math.Clamp(pitch, 0.25f, 4f));
        }
    }

    public static void SetEngine(float level, float pitch)
    {
        if (_enabled)
        {
            _handler.SetEngine(Math.Clamp(level, 0f, 1f) * _effectsVolume, Math.Clamp(pitch, 0.25f, 4f));
        }
    }

    public static void SetRumble(float level)
    {
        if (_enabled)
        {
            _handler.SetRumble(Math.Clamp(level, 0f, 1f) * _effectsVolume);
        }
    }

    /// <summary>Asks for a style's music loop (-1 for none); it starts when sound is on.</summary>
    public static void SetMusic(int style)
    {
        _music = style;
        if (_enabled)
        {
            _handler.SetMusic(style);
        }
    }

    /// <summary>Silences the engine and the rumble (a level ended or was left).</summary>
    public static void QuietDriving()
    {
        if (_enabled)
        {
            _handler.SetEngine(0f, 1f);
            _handler.SetRumble(0f);
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        _handler = new Silence();
        _enabled = true;
        _music = -1;
        _musicVolume = 1f;
        _effectsVolume = 1f;
    };
#pragma warning restore CA2255

    private sealed class Silence : IAudioHandler
    {
        public void Play(SoundCue cue, float volume, float pitch)
        {
        }

        public void SetEngine(float level, float pitch)
        {
        }

        public void SetRumble(float level)
        {
        }

        public void SetMusic(int style)
        {
        }

        public void StopAll()
        {
        }
    }
}
