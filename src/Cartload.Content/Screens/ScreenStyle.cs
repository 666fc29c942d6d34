using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>
/// The screens' palette and sizes, in canvas units of the 1080 x 1920 reference. The smallest text
/// (40) is 20 pixels in a 540 x 960 window.
/// </summary>
internal static class ScreenStyle
{
    public static readonly Color Ink = new(0.15f, 0.17f, 0.27f);
    public static readonly Color InkSoft = new(0.38f, 0.41f, 0.52f);
    public static readonly Color Card = new(0.99f, 0.97f, 0.93f);
    public static readonly Color CardEdge = new(0.85f, 0.80f, 0.72f);
    public static readonly Color Dim = new(0.06f, 0.08f, 0.16f, 0.72f);
    public static readonly Color Chip = new(0.08f, 0.10f, 0.18f, 0.62f);
    public static readonly Color Sky = new(0.38f, 0.70f, 0.96f);
    public static readonly Color SkyDeep = new(0.24f, 0.52f, 0.86f);
    public static readonly Color Gold = new(1f, 0.77f, 0.22f);
    public static readonly Color GoldDeep = new(0.86f, 0.56f, 0.10f);
    public static readonly Color Go = new(0.33f, 0.79f, 0.43f);
    public static readonly Color GoDeep = new(0.20f, 0.58f, 0.30f);
    public static readonly Color Calm = new(0.30f, 0.58f, 0.96f);
    public static readonly Color CalmDeep = new(0.19f, 0.40f, 0.76f);
    public static readonly Color Warn = new(0.96f, 0.44f, 0.38f);
    public static readonly Color WarnDeep = new(0.76f, 0.27f, 0.24f);
    public static readonly Color Track = new(0.10f, 0.12f, 0.20f, 0.55f);

    /// <summary>
    /// Canvas units a landscape window shows in height (a portrait one shows all 1920): the tallest
    /// card with its ribbon fits, and text at 1280 x 720 is drawn at least 15 pixels high.
    /// </summary>
    public const float ShortestHeight = 1440f;

    public const float CardRadius = 56f;
    public const float ButtonRadius = 44f;

    /// <summary>How far a button's face sits above its darker lip.</summary>
    public const float Lip = 12f;

    public const float Title = 84f;
    public const float Heading = 64f;
    public const float Body = 46f;
    public const float Small = 40f;
}
