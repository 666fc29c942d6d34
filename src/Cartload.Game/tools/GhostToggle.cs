using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>The settings row that shows or hides the ghost of the player's best run; its caption says which.</summary>
public sealed class GhostToggle : Behaviour
{
    public const string ON = "Ghost of your best: on";
    public const string OFF = "Ghost of your best: off";

    public Text? _caption;

    public void OnClick()
    {
        Saves.GhostSetting.Value = SettingSwitch.Flip(Saves.GhostSetting.Value);
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        if (_caption)
        {
            _caption!.Value = Saves.GhostSetting.Value == 1 ? ON : OFF;
        }
    }
}
