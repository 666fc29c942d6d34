using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// A haptic pulse with a rate limit, gated by the player's vibration switch. Shared settings; only
/// <see cref="allowVibroTime"/> changes at run time, and only in memory.
/// </summary>
public sealed class VibrationConfig
{
    /// <summary>Setting for another platform; not read.</summary>
    public HapticKind vibroTypeIos = HapticKind.LightImpact;

    /// <summary>The pulse played.</summary>
    public HapticKind vibroTypeAndroid = HapticKind.LightImpact;

    /// <summary>Setting for another platform; not read.</summary>
    public float vibrationDelayIos = 0.1f;

    /// <summary>Minimum seconds of game time between two pulses.</summary>
    public float vibrationDelayAndroid = 0.1f;

    /// <summary>Game time before which no pulse is played; 0 when loaded.</summary>
    [NonSerialized] public float allowVibroTime;

    /// <summary>One pulse, unless vibration is off or the last one was too recent.</summary>
    public void Vibrate()
    {
        if (Saves.VibrationSetting.Value <= 0 || Time.Elapsed < allowVibroTime)
        {
            return;
        }

        allowVibroTime = Time.Elapsed + vibrationDelayAndroid;
        Haptics.Play(vibroTypeAndroid);
    }
}
