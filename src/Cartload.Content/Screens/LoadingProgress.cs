using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.ActionData;

namespace Cartload.Content.Screens;

/// <summary>
/// The loading screen's bar: follows the progress of the start-up's scene load. The fill eases toward
/// the reported value, so a load that finishes in one frame still reads as a bar filling up.
/// </summary>
public class LoadingProgress : Behaviour
{
    /// <summary>How much of the way to the target the fill moves per second (as a rate).</summary>
    public const float EASE_RATE = 9f;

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
        var step = 1f - MathF.Exp(-EASE_RATE * Time.UnscaledDeltaTime);
        var next = _shown + ((target - _shown) * step);

        // Close enough is done: an eased value never quite arrives.
        Show(target - next < 0.005f ? target : next);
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
