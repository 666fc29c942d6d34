using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>The consent window's accept button: stores the acceptance, nothing else (the scene hides the window).</summary>
public class AcceptPrivacyPolicyButton : Behaviour
{
    public void OnClick() => Saves.PrivacyPolicy.Value = 1;
}
