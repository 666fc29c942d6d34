using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Varnholt;
using static Cartload.Content.Screens.ScreenKit;

namespace Cartload.Content.Screens;

/// <summary>The keyboard's focus ring: a dark frame with a bright one inside, so it shows on light cards and dark dimmers alike.</summary>
internal static class FocusRing
{
    /// <summary>Above every screen and the start-up canvas, below the player's notices.</summary>
    public const int SortOrder = 55;

    public static RectTransform Build()
    {
        var root = new GameObject("Focus Ring");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        root.AddComponent<DontDestroyOnLoad>();
        var frame = Rect(root, "Frame", Vector2.Zero, new Vector2(100f, 100f), Vector2.Zero);
        Bars(frame, 0f, 20f, ScreenStyle.Ink);
        Bars(frame, 8f, 6f, Color.White);
        frame.SetActive(false);
        return frame.GetComponent<RectTransform>()!;
    }

    /// <summary>Four bars <paramref name="thickness"/> wide, <paramref name="inset"/> in from the frame's edge.</summary>
    private static void Bars(GameObject frame, float inset, float thickness, Color colour)
    {
        (Vector2 Min, Vector2 Max, Vector2 OffMin, Vector2 OffMax)[] sides =
        [
            (new(0f, 0f), new(1f, 0f), new(inset, inset), new(-inset, inset + thickness)),
            (new(0f, 1f), new(1f, 1f), new(inset, -inset - thickness), new(-inset, -inset)),
            (new(0f, 0f), new(0f, 1f), new(inset, inset), new(inset + thickness, -inset)),
            (new(1f, 0f), new(1f, 1f), new(-inset - thickness, inset), new(-inset, -inset)),
        ];
        foreach (var (min, max, offMin, offMax) in sides)
        {
            var bar = new GameObject("Bar", frame.Transform);
            var rect = bar.AddComponent<RectTransform>();
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.OffsetMin = offMin;
            rect.OffsetMax = offMax;
            Paint(bar, colour, catchesPointer: false);
        }
    }
}
