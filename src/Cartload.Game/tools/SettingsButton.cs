using Cartload.Engine.Animation;
using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Opens and closes the settings menu; the animator's states decide how.</summary>
public class SettingsButton : Behaviour
{
    public const string CHANGE_TRIGGER = "Change";

    public Animator? _animator;

    public void OnClick()
    {
        if (_animator)
        {
            _animator!.SetTrigger(CHANGE_TRIGGER);
        }
        else
        {
            Log.Error("SettingsButton: no animator is set.");
        }
    }
}
