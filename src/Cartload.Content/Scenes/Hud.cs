/*
 * Makes HUD objects that are already parented and placed, and returns the GameObject rather than
 * the component. Callers fetch what they want to adjust: a label's Text sits on the returned
 * object, a button's on a child. Button builds on Panel, while Label stands alone.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Content.Scenes;

/// <summary>Building blocks for the level HUD: panels, labels and buttons in canvas units.</summary>
internal static class Hud
{
    public const string Font = "fonts/Quicksand-Bold.ttf";

    public static readonly Color ButtonColour = new(0.98f, 0.98f, 1f, 0.92f);
    public static readonly Color Ink = new(0.14f, 0.16f, 0.24f);

    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color colour)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        go.AddComponent<Image>(i => i.Color = colour);
        return go;
    }

    public static GameObject Label(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, box, position);
        go.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = size;
            t.Font = Font;
            t.Color = Color.White;
            t.OutlineWidth = 3f;
            t.OutlineColor = Ink;
            // Text laid over a control must not take the pointer from what lies beneath it.
            t.RaycastTarget = false;
        });
        return go;
    }

    public static GameObject Button(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = Panel(parent, name, anchor, size, position, ButtonColour);
        // Panel has already added the Image fetched here, so this must follow the Panel call.
        go.AddComponent<Button>(b => b.TargetGraphic = go.GetComponent<Image>());
        var label = new GameObject("Label", go.Transform);
        label.AddComponent<RectTransform>().StretchToParent();
        label.AddComponent<Text>(t =>
        {
            t.Value = text;
            // The caption scales with the button's height: 110 units high gives a font size of
            // 49.5.
            t.FontSize = size.Y * 0.45f;
            t.Font = Font;
            t.Color = Ink;
            t.RaycastTarget = false;
        });
        return go;
    }
}
