using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>The consent window's switch; the loading sequence shows it until the policy is accepted.</summary>
public class PrivacyPolicyComponent : Behaviour
{
    public GameObject? _privacy;

    public void Show()
    {
        if (_privacy)
        {
            _privacy!.SetActive(true);
        }
        else
        {
            Log.Error("PrivacyPolicyComponent: no consent window is set.");
        }
    }
}
