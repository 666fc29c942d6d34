using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;

namespace Varnholt;

/// <summary>
/// The diagnostics panel: writes test lines to the log at each level and asks for each kind of
/// crash, which goes through the crash report like any other. Kept on top of the other screens.
/// </summary>
public class ExceptionPanel : Behaviour
{
    private RectTransform? _rectTransform;
    private Action<int>? _onPanelChanged;

    protected override void Start()
    {
        foreach (var overlay in GameObject.FindObjectsOfType<FpsCounter>())
        {
            Destroy(overlay.GameObject);
        }

        _rectTransform = GetComponent<RectTransform>();
        if (UI.Instance is { IsAlive: true } ui)
        {
            _onPanelChanged = _ => Transform.SetAsLastSibling();
            ui.OnPanelChanged += _onPanelChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_onPanelChanged is not null && UI.Instance is { IsAlive: true } ui)
        {
            ui.OnPanelChanged -= _onPanelChanged;
        }
    }

    // The log has no assertion level of its own; an assertion is an error that says so.
    public void NativeAssert() => Log.Error("Native Assert");

    public void NativeError() => Log.Error("Native Error");

    public void NativeWarning() => Log.Warning("Native Warning");

    public void ForceCrashAccessViolation() => Application.RequestCrash("access violation");

    public void ForceCrashFatalError() => Application.RequestCrash("fatal error");

    public void ForceCrashAbort() => Application.RequestCrash("abort");

    public void ForceCrashPureVirtualFunction() => Application.RequestCrash("pure virtual function call");

    public void Destroy() => Destroy(GameObject);
}
