using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Modules.Saves;

namespace Varnholt;

/// <summary>Keeps the game's sound on exactly while the sound switch reads 1; a flip silences or wakes it at once.</summary>
public sealed class SoundSettingFollower : Behaviour
{
    [NonSerialized] private Action<int>? _onChanged;

    protected override void Awake()
    {
        _onChanged = Apply;
        Saves.SoundSetting.OnChanged += _onChanged;
        Apply(Saves.SoundSetting.Value);
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null)
        {
            Saves.SoundSetting.OnChanged -= _onChanged;
        }
    }

    private static void Apply(int value) => Audio.Enabled = value == 1;
}
