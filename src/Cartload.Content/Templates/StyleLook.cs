/*
 * Holds the colours and materials of the two road styles, meadow and canyon. The private
 * constructor fills one look per style, the static properties Meadow and Canyon keep the two
 * instances, and For picks between them. TileSet asks For once, paints the plain colours into its
 * meshes and puts the materials on its tiles, so tile sets of the same style share the same
 * material objects.
 */
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// The colours and shared materials of one road style. Materials are shared by every copy, so a
/// whole road costs a handful of materials; the renderer can merge what shares one.
/// </summary>
public sealed class StyleLook
{
    /// <summary>
    /// Private, so the two static looks below are the only instances and the materials stay shared.
    /// </summary>
    private StyleLook(RoadStyle style)
    {
        Style = style;
        // Any style other than Meadow takes the canyon colours, the same rule For applies; a third
        // style would need both places changed.
        if (style == RoadStyle.Meadow)
        {
            Deck = new Color(0.71f, 0.50f, 0.31f);
            DeckAlt = new Color(0.64f, 0.44f, 0.27f);
            Kerb = new Color(0.96f, 0.93f, 0.84f);
            Ground = new Color(0.47f, 0.72f, 0.38f);
            GroundAlt = new Color(0.38f, 0.63f, 0.33f);
            Rock = new Color(0.62f, 0.66f, 0.60f);
            Foliage = new Color(0.30f, 0.58f, 0.30f);
            Trunk = new Color(0.45f, 0.31f, 0.20f);
            SkyTop = new Color(0.36f, 0.62f, 0.95f);
            SkyBottom = new Color(0.85f, 0.93f, 0.99f);
            FogColor = new Color(0.80f, 0.89f, 0.97f);
        }
        else
        {
            Deck = new Color(0.76f, 0.42f, 0.30f);
            DeckAlt = new Color(0.69f, 0.36f, 0.26f);
            Kerb = new Color(0.93f, 0.82f, 0.62f);
            Ground = new Color(0.88f, 0.67f, 0.44f);
            GroundAlt = new Color(0.82f, 0.58f, 0.38f);
            Rock = new Color(0.70f, 0.40f, 0.30f);
            Foliage = new Color(0.52f, 0.62f, 0.36f);
            Trunk = new Color(0.40f, 0.55f, 0.32f);
            SkyTop = new Color(0.98f, 0.62f, 0.42f);
            SkyBottom = new Color(0.99f, 0.88f, 0.70f);
            FogColor = new Color(0.98f, 0.84f, 0.68f);
        }

        // From here on the values are the same for both styles; only the style in the material's
        // name differs.
        Surface = new Material($"{style} surface", Color.White);
        Pad = new Material($"{style} pad", new Color(0.30f, 0.78f, 0.96f)) { Emission = new Color(0.05f, 0.2f, 0.3f) };
        BombPad = new Material($"{style} bomb pad", new Color(0.95f, 0.33f, 0.25f)) { Emission = new Color(0.25f, 0.05f, 0.02f) };
        CargoPad = new Material($"{style} cargo pad", new Color(0.99f, 0.78f, 0.22f)) { Emission = new Color(0.25f, 0.18f, 0.02f) };
        // Unlike the three live pads, this one sets no Emission.
        UsedPad = new Material($"{style} used pad", new Color(0.55f, 0.55f, 0.58f));
        Gold = new Material($"{style} gold", new Color(1f, 0.82f, 0.20f)) { Emission = new Color(0.3f, 0.22f, 0.02f) };
        // The fourth number is alpha: 0.45 makes a collected pickup partly see-through.
        Collected = new Material($"{style} collected", new Color(0.75f, 0.75f, 0.78f, 0.45f));
        Hazard = new Material($"{style} hazard", new Color(0.98f, 0.36f, 0.12f)) { Emission = new Color(0.45f, 0.10f, 0.02f) };
    }

    public static StyleLook Meadow { get; } = new(RoadStyle.Meadow);

    public static StyleLook Canyon { get; } = new(RoadStyle.Canyon);

    public RoadStyle Style { get; }

    /// <summary>
    /// Planks alternate between Deck and DeckAlt along the tile, starting with Deck.
    /// </summary>
    public Color Deck { get; }

    public Color DeckAlt { get; }

    /// <summary>
    /// Also colours the ramp wedges and the near slope of the crest.
    /// </summary>
    public Color Kerb { get; }

    public Color Ground { get; }

    public Color GroundAlt { get; }

    public Color Rock { get; }

    public Color Foliage { get; }

    public Color Trunk { get; }

    public Color SkyTop { get; }

    public Color SkyBottom { get; }

    public Color FogColor { get; }

    /// <summary>White, for meshes painted with vertex colours.</summary>
    public Material Surface { get; }

    public Material Pad { get; }

    public Material BombPad { get; }

    public Material CargoPad { get; }

    /// <summary>A pad after the cart has used it.</summary>
    public Material UsedPad { get; }

    public Material Gold { get; }

    /// <summary>A key or chest after it is collected: faded.</summary>
    public Material Collected { get; }

    /// <summary>
    /// The hot plate wears this material, while the low beam takes just its Color as vertex paint
    /// on Surface.
    /// </summary>
    public Material Hazard { get; }

    /// <summary>
    /// Returns the stored look, so repeated calls create no new materials.
    /// </summary>
    public static StyleLook For(RoadStyle style) => style == RoadStyle.Meadow ? Meadow : Canyon;
}
