using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;
using Varnholt;

namespace Cartload.Content.Screens;

/// <summary>Building blocks for the screens: rects, cards, labels, icons and lipped buttons, in canvas units.</summary>
internal static class ScreenKit
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>A screen-space canvas that scales by the window's shape; higher sort orders lie on top.</summary>
    public static Canvas ScreenCanvas(GameObject go, int sortOrder) =>
        go.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.ShortestHeight = ScreenStyle.ShortestHeight;
            c.GrowsWithPlayer = true;
        });

    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        return go;
    }

    public static GameObject Stretch(GameObject parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().StretchToParent();
        return go;
    }

    public static Image Paint(GameObject go, Color colour, float radius = 0f, bool catchesPointer = true) =>
        go.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = radius;
            i.RaycastTarget = catchesPointer;
        });

    /// <summary>A full-screen dimmer that also keeps clicks from reaching what lies below.</summary>
    public static GameObject Dimmer(GameObject parent)
    {
        var go = Stretch(parent, "Dim");
        Paint(go, ScreenStyle.Dim);
        return go;
    }

    /// <summary>A rounded card with a soft darker edge under it; it pops in whenever it is shown.</summary>
    public static GameObject Card(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        var edge = Rect(parent, name, Middle, size, position);
        edge.AddComponent<PopIn>();
        Paint(edge, ScreenStyle.CardEdge, ScreenStyle.CardRadius);
        var face = Stretch(edge, "Face");
        face.GetComponent<RectTransform>()!.StretchToParent(0, ScreenStyle.Lip, 0, 0);
        Paint(face, ScreenStyle.Card, ScreenStyle.CardRadius, catchesPointer: false);
        return edge;
    }

    public static Text Label(GameObject parent, string name, string value, float size, Color colour, Vector2 anchor, Vector2 box, Vector2 position, bool bold = true)
    {
        var go = Rect(parent, name, anchor, box, position);
        return go.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Bold = bold;
            t.Color = colour;
            t.AutoSize = true;
            t.MinFontSize = ScreenStyle.Small * 0.75f;
            t.RaycastTarget = false;
        });
    }

    /// <summary>White text with a dark outline, readable over the 3D scene.</summary>
    public static Text Outlined(GameObject parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 position)
    {
        var text = Label(parent, name, value, size, Color.White, anchor, box, position);
        text.OutlineWidth = size / 16f;
        text.OutlineColor = ScreenStyle.Ink;
        return text;
    }

    public static Image Icon(GameObject parent, string name, Sprite sprite, Color colour, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = Rect(parent, name, anchor, size, position);
        var image = Paint(go, colour, catchesPointer: false);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>
    /// A button: a darker lip with the face above it; the face is what tints when pressed. The
    /// caption (may be empty) sits on the face; returns the button, its object is the root.
    /// </summary>
    public static Button Button(GameObject parent, string name, string caption, Color face, Color lip, Vector2 anchor, Vector2 size, Vector2 position, float textSize = ScreenStyle.Heading)
    {
        var root = Rect(parent, name, anchor, size, position);
        Paint(root, lip, ScreenStyle.ButtonRadius);
        var top = Stretch(root, "Face");
        top.GetComponent<RectTransform>()!.StretchToParent(0, ScreenStyle.Lip, 0, 0);
        var faceImage = Paint(top, face, ScreenStyle.ButtonRadius);
        if (caption.Length > 0)
        {
            var text = Label(top, "Caption", caption, textSize, Color.White, Middle, new Vector2(size.X - 40f, size.Y - ScreenStyle.Lip), Vector2.Zero);
            text.ShadowOffset = new Vector2(0f, -4f);
            text.ShadowColor = lip;
        }

        return root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = faceImage;
            b.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        });
    }

    /// <summary>A round icon button on a translucent chip, for the corners of the play screens.</summary>
    public static Button RoundIcon(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, float size = 132f)
    {
        var root = Rect(parent, name, anchor, new Vector2(size, size), position);
        var chip = Paint(root, ScreenStyle.Chip, size / 2f);
        Icon(root, "Icon", sprite, Color.White, Middle, new Vector2(size * 0.62f, size * 0.62f), Vector2.Zero);
        return root.AddComponent<Button>(b => b.TargetGraphic = chip);
    }

    /// <summary>A text-only button: for the quiet choice of a screen ("no thanks", "not now").</summary>
    public static Button Link(GameObject parent, string name, string caption, Color colour, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var root = Rect(parent, name, anchor, size, position);
        // Clear but hittable, so the whole line is the button and not only the glyphs.
        var hit = Paint(root, Color.Clear);
        Label(root, "Caption", caption, ScreenStyle.Body, colour, Middle, size, Vector2.Zero);
        return root.AddComponent<Button>(b => b.TargetGraphic = hit);
    }

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> at each click; kept through template copies.</summary>
    public static void OnClick<T>(Button button, T target, Action<T> call) where T : EngineObject =>
        button.OnClick.AddPersistent(target, call);

    /// <summary>A coin picture and a number on a chip; returns the number's label.</summary>
    public static Text CoinChip(GameObject parent, ScreenArt art, Vector2 anchor, Vector2 position)
    {
        var chip = Rect(parent, "Coins", anchor, new Vector2(300f, 112f), position);
        Paint(chip, ScreenStyle.Chip, 56f, catchesPointer: false);
        Icon(chip, "Coin", art.Coin, Color.White, new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(58f, 0f));
        var text = Label(chip, "Amount", "0", ScreenStyle.Heading * 0.85f, Color.White, new Vector2(0f, 0.5f), new Vector2(190f, 100f), new Vector2(200f, 0f));
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }

    /// <summary>A rounded bar with a filled part; returns the fill.</summary>
    public static Image Bar(GameObject parent, string name, ScreenArt art, Color fill, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var back = Rect(parent, name, anchor, size, position);
        Paint(back, ScreenStyle.Track, size.Y / 2f, catchesPointer: false);
        var inner = Stretch(back, "Fill");
        inner.GetComponent<RectTransform>()!.StretchToParent(8f, 8f, 8f, 8f);
        var image = Paint(inner, fill, catchesPointer: false);
        image.Sprite = art.Pill;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>
    /// Coins that burst from <paramref name="from"/> (canvas units from the panel's middle) and fly
    /// into <paramref name="counter"/>: each time the panel is shown, or, without
    /// <paramref name="onShow"/>, each time the returned system is played.
    /// </summary>
    public static ParticleSystem CoinFlight(GameObject panel, ScreenArt art, CoinsCounter counter, Vector2 from, bool onShow)
    {
        var fx = Rect(panel, "Flying Coins", Middle, new Vector2(10f, 10f), from);
        var system = fx.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 0.6f;
            p.RateOverTime = 14f;
            p.Bursts = [new ParticleBurst(0.15f, 6)];
            p.MaxParticles = FlyToGoal.MaxParticles;
            p.SimulationSpace = ParticleSpace.World;
            p.StartLifetime = new MinMax(1.1f, 1.5f);
            p.StartSpeed = new MinMax(350f, 800f);
            p.SpreadAngle = 180f;
            p.Drag = 2.5f;
            p.StartSize = new MinMax(64f, 84f);
            p.Sprite = art.Coin;
            p.UseUnscaledTime = true;
            p.PlayOnAwake = onShow;
        });
        fx.AddComponent<UiParticles>();
        fx.AddComponent<ParticleSystemGoal_FX>(g =>
        {
            g.particleSystem1 = system;
            g.counter = counter;
            g.vibration = new VibrationConfig { vibroTypeAndroid = HapticKind.LightImpact, vibrationDelayAndroid = 0.08f };
        });
        return system;
    }
}
