using Cartload.Engine.Services;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>Haptic pulses as the first gamepad's rumble, stronger and longer for heavier kinds; nothing without a gamepad.</summary>
public sealed class GamepadHaptics : IHapticsHandler
{
    private const int Pad = 0;

    /// <summary>Heavy (low) motor, light (high) motor, both in [0, 1], and seconds.</summary>
    public static (float Low, float High, float Seconds) RumbleOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0f, 0.2f, 0.04f),
        HapticKind.LightImpact => (0.1f, 0.3f, 0.06f),
        HapticKind.MediumImpact => (0.35f, 0.45f, 0.1f),
        HapticKind.HeavyImpact => (0.8f, 0.6f, 0.16f),
        HapticKind.Success => (0.2f, 0.5f, 0.12f),
        HapticKind.Warning => (0.45f, 0.35f, 0.18f),
        HapticKind.Failure => (0.7f, 0.3f, 0.3f),
        _ => (0f, 0f, 0f),
    };

    public void Play(HapticKind kind)
    {
        var (low, high, seconds) = RumbleOf(kind);
        if (seconds <= 0f || !Raylib.IsGamepadAvailable(Pad))
        {
            return;
        }

        Raylib.SetGamepadVibration(Pad, low, high, seconds);
    }
}
