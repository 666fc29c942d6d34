namespace Cartload.Engine.Services;

/// <summary>Plays sound on some device; replaced by a recording one in tests.</summary>
public interface IAudioHandler
{
    /// <summary>One short sound; <paramref name="volume"/> in [0, 1], <paramref name="pitch"/> 1 as made.</summary>
    void Play(SoundCue cue, float volume, float pitch);

    /// <summary>The running engine: level in [0, 1] (0 silent), pitch 1 at idle.</summary>
    void SetEngine(float level, float pitch);

    /// <summary>Wheels on a rough road: level in [0, 1], 0 silent.</summary>
    void SetRumble(float level);

    /// <summary>Starts the music loop of a road style (it keeps running if it already is); -1 stops the music.</summary>
    void SetMusic(int style);

    /// <summary>Stops everything at once: short sounds, the engine, the rumble and the music.</summary>
    void StopAll();
}
