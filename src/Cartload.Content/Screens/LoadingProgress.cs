using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.ActionData;

namespace Cartload.Content.Screens;

/// <summary>
/// The loading screen's bar: shows the progress of the start-up's scene load as it is reported, so
/// the start screen comes up as soon as the load is done (an eased bar held a fast start back by
/// more than half a second).
/// </summary>
public class LoadingProgress : Behaviour
{
    public LoadSceneAsync? _load;

    public Image? _fill;

    public Text? _percent;

    [NonSerialized] private float _shown;

    /// <summary>The fraction the bar shows now.</summary>
    public float Shown => _shown;

    protected override void OnEnable() => Show(0f);

    protected override void Update()
    {
        var target = _load?._asyncOperation is { } op ? (op.IsDone ? 1f : op.Progress) : 0f;
        if (target != _shown)
        {
            Show(target);
        }
    }

    private void Show(float amount)
    {
        _shown = Math.Clamp(amount, 0f, 1f);
        if (_fill)
        {
            _fill!.FillAmount = _shown;
        }

        if (_percent)
        {
            _percent!.Value = $"{(int)MathF.Round(_shown * 100f)}%";
        }
    }
}
