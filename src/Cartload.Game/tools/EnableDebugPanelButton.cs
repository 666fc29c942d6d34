using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>Shows the debug panel's entry button exactly in development builds.</summary>
public class EnableDebugPanelButton : Behaviour
{
    public GameObject? _button;

    protected override void OnEnable() => _button?.SetActive(Application.IsDevelopmentBuild);
}
