using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The desktop's comfort settings beside the sound and vibration switches: music and effects volume,
/// reduce motion, interface size and game speed. Each is one persisted integer in the same store as the
/// player's other values, and each has the short list of values its setting steps through.
/// </summary>
public static class AccessSettings
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string UiScaleKey = "UiScale";
    public const string GameSpeedKey = "GameSpeed";

    private static Holders? _instance;

    /// <summary>Percent, 0 to 100 in tens; default 100.</summary>
    public static PrefsInt MusicVolume => Instance.MusicVolume;

    /// <summary>Percent, 0 to 100 in tens; default 100.</summary>
    public static PrefsInt EffectsVolume => Instance.EffectsVolume;

    /// <summary>1 turns the show-only motion off; default 0.</summary>
    public static PrefsInt ReduceMotion => Instance.ReduceMotion;

    /// <summary>Percent of the automatic fit: 100, 125 or 150; default 100.</summary>
    public static PrefsInt UiScale => Instance.UiScale;

    /// <summary>Percent of the normal pace: 100, 75 or 50; default 100.</summary>
    public static PrefsInt GameSpeed => Instance.GameSpeed;

    private static Holders Instance => _instance ??= new Holders();

    /// <summary>The values a setting steps through, in order.</summary>
    public static IReadOnlyList<int> StepsOf(AccessOption option) => option switch
    {
        AccessOption.MusicVolume or AccessOption.EffectsVolume => [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100],
        AccessOption.ReduceMotion => [0, 1],
        AccessOption.UiScale => [100, 125, 150],
        AccessOption.GameSpeed => [100, 75, 50],
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, null),
    };

    public static PrefsInt Of(AccessOption option) => option switch
    {
        AccessOption.MusicVolume => MusicVolume,
        AccessOption.EffectsVolume => EffectsVolume,
        AccessOption.ReduceMotion => ReduceMotion,
        AccessOption.UiScale => UiScale,
        AccessOption.GameSpeed => GameSpeed,
        _ => throw new ArgumentOutOfRangeException(nameof(option), option, null),
    };

    /// <summary>
    /// The setting's value as the game uses it: a stored value off the list (an old or edited save)
    /// counts as the nearest listed one, so it can never make the game silent, frozen or unreadable by surprise.
    /// </summary>
    public static int Current(AccessOption option)
    {
        var stored = Of(option).Value;
        var steps = StepsOf(option);
        var best = steps[0];
        foreach (var s in steps)
        {
            if (Math.Abs(s - stored) < Math.Abs(best - stored))
            {
                best = s;
            }
        }

        return best;
    }

    /// <summary>Moves a setting one step along its list (+1 or -1), stopping at either end; returns the new value.</summary>
    public static int Step(AccessOption option, int direction)
    {
        var steps = StepsOf(option);
        var i = 0;
        var now = Current(option);
        for (var k = 0; k < steps.Count; k++)
        {
            if (steps[k] == now)
            {
                i = k;
            }
        }

        var next = steps[Math.Clamp(i + Math.Sign(direction), 0, steps.Count - 1)];
        Of(option).Value = next;
        return next;
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => _instance = null;
#pragma warning restore CA2255

    private sealed class Holders
    {
        public readonly PrefsInt MusicVolume = new(MusicVolumeKey, 100);
        public readonly PrefsInt EffectsVolume = new(EffectsVolumeKey, 100);
        public readonly PrefsInt ReduceMotion = new(ReduceMotionKey, 0);
        public readonly PrefsInt UiScale = new(UiScaleKey, 100);
        public readonly PrefsInt GameSpeed = new(GameSpeedKey, 100);
    }
}
