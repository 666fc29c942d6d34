using Modules.Saves;

namespace Varnholt;

/// <summary>The vibration switch of the settings menu; haptic pulses of the level check the same value.</summary>
public class VibroButton : SettingSwitch
{
    protected override PrefsInt Setting => Saves.VibrationSetting;
}
