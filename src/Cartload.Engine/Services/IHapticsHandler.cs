namespace Cartload.Engine.Services;

/// <summary>Plays haptic pulses on some device (a gamepad's rumble, say); replaced in tests.</summary>
public interface IHapticsHandler
{
    void Play(HapticKind kind);
}
