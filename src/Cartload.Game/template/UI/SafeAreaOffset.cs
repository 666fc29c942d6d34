using System.Collections;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Modules.UI;

/// <summary>
/// Moves an element pinned to the top or bottom edge out of the strips that notches and system bars
/// cover, once, starting on its first frame. The strip heights are measured once for all elements.
/// </summary>
public class SafeAreaOffset : Behaviour
{
    private static bool _initializedSize;
    private static float _topUnsafeHeight;
    private static float _bottomUnsafeHeight;

    /// <summary>The element's rectangle (scene configuration).</summary>
    public RectTransform? rt;

    public ScreenSide side;

    /// <summary>Canvas units; default 50.</summary>
    public float compensate = 50f;

    public static bool InitializedSize => _initializedSize;

    /// <summary>Height of the covered strip at the top, canvas units.</summary>
    public static float TopUnsafeHeight => _topUnsafeHeight;

    /// <summary>Height of the covered strip at the bottom, canvas units.</summary>
    public static float BottomUnsafeHeight => _bottomUnsafeHeight;

    /// <summary>Measures both strips from the screen's safe area, with the canvas height in canvas units.</summary>
    public static void Initialize(float heightCanvas)
    {
        var screenHeight = Screen.Height;
        var safe = Screen.SafeArea;
        var scale = screenHeight > 0 ? heightCanvas / screenHeight : 0f;
        _topUnsafeHeight = scale * (screenHeight - safe.Height - safe.Y);
        _bottomUnsafeHeight = scale * safe.Y;
        _initializedSize = true;
    }

    /// <summary>The vertical move for an element on that side (positive is up), from the measured strips.</summary>
    public static float OffsetFor(ScreenSide side, float compensate)
    {
        // Both sides weigh the bottom strip against the compensation, as the screens were laid out for.
        var kept = _bottomUnsafeHeight > compensate ? compensate : 0f;
        return side == ScreenSide.Top ? kept - _topUnsafeHeight : _bottomUnsafeHeight - kept;
    }

    internal static void ResetStatics()
    {
        _initializedSize = false;
        _topUnsafeHeight = 0f;
        _bottomUnsafeHeight = 0f;
    }

    protected override void Start() => StartCoroutine(Apply());

    private IEnumerator Apply()
    {
        if (!_initializedSize)
        {
            // The canvas has its final size only after the first frame's layout.
            yield return null;
            var canvasRect = UI.Instance ? UI.Instance!.GetComponent<RectTransform>() : null;
            if (canvasRect is null)
            {
                Log.Error($"SafeAreaOffset on '{Name}': no panel manager canvas to measure.");
                yield break;
            }

            Initialize(canvasRect.Height);
        }

        if (rt is null)
        {
            Log.Error($"SafeAreaOffset on '{Name}': no rectangle to move.");
            yield break;
        }

        rt.AnchoredPosition += new Vector2(0f, OffsetFor(side, compensate));
    }
}
