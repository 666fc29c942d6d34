using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>
/// The track progress bar. It polls ten times a second while active instead of listening, and stops
/// once the track is done; a value that falls back later shows only after the bar is activated again.
/// </summary>
public class ProgressBar : Behaviour
{
    public const float TIME_REDRAW = 0.1f;

    public Image? _fill;

    [NonSerialized] private readonly WaitForSeconds _wait = new(TIME_REDRAW);

    protected override void OnEnable()
    {
        SetFill(0f);
        StartCoroutine(Redraw());
    }

    private IEnumerator Redraw()
    {
        while (true)
        {
            var progress = Saves.TrackProgress.Value;
            if (progress >= 1f)
            {
                SetFill(1f);
                yield break;
            }

            SetFill(progress);
            yield return _wait;
        }
    }

    private void SetFill(float amount)
    {
        if (_fill)
        {
            _fill!.FillAmount = amount;
        }
    }
}
