using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// Haptic pulses. Without a device that can play them (the default) a pulse does nothing; the
/// desktop installs a handler where a gamepad can rumble. Player settings are the caller's business.
/// </summary>
public static class Haptics
{
    private static IHapticsHandler _handler = new NoHaptics();

    /// <summary>Who plays pulses; nothing by default. Host reset restores that.</summary>
    public static IHapticsHandler Handler
    {
        get => _handler;
        set => _handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Plays one pulse; <see cref="HapticKind.None"/> plays nothing.</summary>
    public static void Play(HapticKind kind)
    {
        if (kind == HapticKind.None || !Enum.IsDefined(kind))
        {
            return;
        }

        _handler.Play(kind);
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => _handler = new NoHaptics();
#pragma warning restore CA2255

    private sealed class NoHaptics : IHapticsHandler
    {
        public void Play(HapticKind kind)
        {
        }
    }
}
