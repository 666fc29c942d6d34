using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Content.Templates;

/// <summary>The slot number a level designer sees standing beside the road in a development build.</summary>
internal static class SlotLabel
{
    private const float CanvasUnits = 100f;

    private static GameObject? _template;

    public static GameObject Template => _template ??= Build();

    private static GameObject Build()
    {
        var root = GameObject.CreateTemplate("Slot Label");

        // Turned to face the side the camera follows from, a little above the deck.
        var board = Parts.Child(root, "Board", new Vector3(0f, 1.2f, 0f), Parts.Yaw(-90f), new Vector3(1f / CanvasUnits));
        board.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(CanvasUnits, CanvasUnits));
        board.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        var label = new GameObject("Number", board.Transform);
        label.AddComponent<RectTransform>().StretchToParent();
        label.AddComponent<Text>(t =>
        {
            t.FontSize = 60f;
            t.Bold = true;
            t.Color = Color.White;
            t.OutlineWidth = 5f;
            t.OutlineColor = new Color(0.1f, 0.1f, 0.15f);
            t.RaycastTarget = false;
        });
        return root;
    }
}
