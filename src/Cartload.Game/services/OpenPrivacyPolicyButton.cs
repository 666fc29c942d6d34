using Cartload.Engine.Core;
using Cartload.Engine.Services;

namespace Varnholt;

/// <summary>Opens the privacy policy's page. The addresses are settings of the button.</summary>
public class OpenPrivacyPolicyButton : Behaviour
{
    public string _urlAndroid = string.Empty;

    public string _urlIos = string.Empty;

    /// <summary>The address in use: the first one on every platform.</summary>
    public string _url => _urlAndroid;

    public void OnClick() => WebOpener.Open(_url);
}
