/*
 * Each frame's unscaled duration enters a short and a long queue, whose running sums give the two
 * rates without walking the queues. Start destroys the other overlays and subscribes to the panel
 * manager, so that each open moves this one last among its siblings. OnDestroy removes that
 * handler.
 */
using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.UI;

namespace Varnholt;

/// <summary>
/// The frame-rate overlay: the rate over the last few frames and, in brackets, over the last
/// 150, refreshed every third frame, kept on top of the other screens.
/// </summary>
public class FpsCounter : Behaviour
{
    public int framesBufferLong = 150;
    public int framesBufferShort = 5;
    public int updateEvery = 3;
    public Text? counter;

    private readonly Queue<float> framesLong = new();
    private readonly Queue<float> framesShort = new();
    private int _updatesLeft;
    private RectTransform? _rectTransform;
    /// <summary>
    /// Kept because unsubscribing needs the same delegate; it stays null when Start finds no live
    /// manager.
    /// </summary>
    private Action<int>? _onPanelChanged;
    private float _sumLong;
    private float _sumShort;

    protected override void Start()
    {
        foreach (var other in GameObject.FindObjectsOfType<FpsCounter>())
        {
            if (other != this)
            {
                Destroy(other.GameObject);
            }
        }

        _rectTransform = GetComponent<RectTransform>();
        if (UI.Instance is { IsAlive: true } ui)
        {
            _onPanelChanged = _ => Transform.SetAsLastSibling();
            ui.OnPanelChanged += _onPanelChanged;
        }
    }

    protected override void Update()
    {
        var frame = Time.UnscaledDeltaTime;
        Push(framesLong, frame, framesBufferLong, ref _sumLong);
        Push(framesShort, frame, framesBufferShort, ref _sumShort);
        if (_updatesLeft > 0)
        {
            _updatesLeft--;
            return;
        }

        if (counter is { IsAlive: true } text)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, "{0:##}({1:##})", Rate(framesShort.Count, _sumShort), Rate(framesLong.Count, _sumLong));
        }

        // The refreshing frame counts too: with 3, two frames are skipped and the next one writes.
        _updatesLeft = updateEvery - 1;
    }

    protected override void OnDestroy()
    {
        if (_onPanelChanged is not null && UI.Instance is { IsAlive: true } ui)
        {
            ui.OnPanelChanged -= _onPanelChanged;
        }
    }

    public void Destroy() => Destroy(GameObject);

    private static void Push(Queue<float> frames, float frame, int capacity, ref float sum)
    {
        frames.Enqueue(frame);
        sum += frame;
        // At least one frame is kept, even for a capacity of zero or less.
        while (frames.Count > Math.Max(capacity, 1))
        {
            sum -= frames.Dequeue();
        }
    }

    /// <summary>
    /// Frames over their total seconds: 5 frames in 0.1 s give 50. A sum of zero gives 0, which the
    /// ## format prints as nothing.
    /// </summary>
    private static double Rate(int count, float seconds) => seconds > 0f ? Math.Round(count / seconds) : 0d;
}
