using Modules.Saves;

namespace Varnholt;

/// <summary>The sound switch of the settings menu.</summary>
public class SoundButton : SettingSwitch
{
    protected override PrefsInt Setting => Saves.SoundSetting;
}
