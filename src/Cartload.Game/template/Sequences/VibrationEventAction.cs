using Cartload.Engine.Services;

namespace Modules.ActionData;

/// <summary>Plays one haptic pulse. A designer placed it on purpose, so the player's vibration switch does not gate it.</summary>
[Serializable]
public sealed class VibrationEventAction : IEventAction
{
    public HapticKind _vibration;

    public void Do() => Haptics.Play(_vibration);
}
