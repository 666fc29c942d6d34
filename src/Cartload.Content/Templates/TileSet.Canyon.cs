using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// The canyon road's speed traps: a crawl rolls over them, a floored lever is thrown into the air
/// with its cargo.
/// </summary>
public sealed partial class TileSet
{
    /// <summary>Height of the kicker's lip above the deck.</summary>
    public const float KickerHeight = 0.42f;

    private const float KickerUp = 0.8f;
    private const float KickerDown = 2.6f;

    private void AddCanyonTiles()
    {
        Add(TileNames.Kicker, Kicker());
    }

    /// <summary>
    /// A short steep lip and a long gentle run-down past the tile's end: a slow cart follows the
    /// slope down, a fast one leaves the lip upwards and lands hard far beyond it.
    /// </summary>
    private GameObject Kicker()
    {
        var root = Tile(TileNames.Kicker);
        var width = Width - 0.5f;
        var lipZ = (-Length / 2f) + KickerUp;
        var upWedge = MeshFactory.Wedge(new Vector3(width, KickerHeight, KickerUp));
        var downWedge = MeshFactory.Wedge(new Vector3(width, KickerHeight, KickerDown));
        var up = Matrix4x4.CreateTranslation(0f, KickerHeight / 2f, lipZ - (KickerUp / 2f));
        var down = Matrix4x4.CreateFromQuaternion(Parts.Yaw(180f)) * Matrix4x4.CreateTranslation(0f, KickerHeight / 2f, lipZ + (KickerDown / 2f));
        var stripe = MeshFactory.Box(new Vector3(width + 0.04f, 0.04f, 0.24f));
        var look = Parts.Paint(
            "kicker",
            new MeshPart(upWedge, up, _look.Kerb),
            new MeshPart(downWedge, down, _look.DeckAlt),
            Parts.Piece(stripe, new Vector3(0f, KickerHeight - 0.01f, lipZ), Palette.Warning));
        Parts.Visual(root, "Lip", look, _look.Surface, Vector3.Zero);
        Parts.Visual(root, "Warning", Parts.Paint("kicker warning", [.. Chevrons(-Length / 2f, KickerUp, KickerHeight)]), _look.Surface, Vector3.Zero);
        Parts.Solid(root, upWedge, up, DeckFriction);
        Parts.Solid(root, downWedge, down, DeckFriction);

        // A crawling cart can sit on the lip with its wheels off the deck front and back; it is pushed on.
        root.AddComponent<Antilock>();
        return root;
    }
}
