using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// An on/off switch over one persisted setting, shown as one of two pictures. Only 1 shows as on;
/// a click turns 0 on and everything else off, so a stored 2 takes two clicks to come on.
/// </summary>
public abstract class SettingSwitch : Behaviour
{
    public Sprite? _on;

    public Sprite? _off;

    public Image? _image;

    protected abstract PrefsInt Setting { get; }

    /// <summary>The value after a click: on for 0, off for anything else.</summary>
    public static int Flip(int value) => value == 0 ? 1 : 0;

    public void OnClick()
    {
        Setting.Value = Flip(Setting.Value);
        UpdateImage();
    }

    public void UpdateImage()
    {
        if (_image)
        {
            _image!.Sprite = Setting.Value == 1 ? _on : _off;
        }
    }

    protected override void Start() => UpdateImage();
}
