using System.Numerics;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// The rough-ride tiles of the later levels. Each is harmless at a crawl and shakes the cargo
/// harder the faster the cart takes it, so the late roads punish a floored lever.
/// </summary>
public sealed partial class TileSet
{
    /// <summary>Height of the crest's ridge above the deck.</summary>
    public const float CrestHeight = 0.32f;

    private void AddRoughRideTiles()
    {
        Add(TileNames.Washboard, Washboard());
        Add(TileNames.Crest, Crest());
        Add(TileNames.Rocker, Rocker());
    }

    /// <summary>Five low ridges close together: a rattle that grows with speed.</summary>
    private GameObject Washboard() => Bumps(TileNames.Washboard, [-0.8f, -0.4f, 0f, 0.4f, 0.8f], 0.15f, 0.03f);

    /// <summary>A hump-backed ridge the length of the tile: a fast cart leaves the deck over its top.</summary>
    private GameObject Crest()
    {
        var root = Tile(TileNames.Crest);
        var half = new Vector3(Width - 0.5f, CrestHeight, Length / 2f);
        var wedge = MeshFactory.Wedge(half);
        var up = Matrix4x4.CreateTranslation(0f, CrestHeight / 2f, -Length / 4f);
        var down = Matrix4x4.CreateFromQuaternion(Parts.Yaw(180f)) * Matrix4x4.CreateTranslation(0f, CrestHeight / 2f, Length / 4f);
        var stripe = MeshFactory.Box(new Vector3(half.X + 0.04f, 0.04f, 0.24f));
        var look = Parts.Paint(
            "crest",
            new MeshPart(wedge, up, _look.Kerb),
            new MeshPart(wedge, down, _look.DeckAlt),
            Parts.Piece(stripe, new Vector3(0f, CrestHeight - 0.01f, 0f), Palette.Warning));
        Parts.Visual(root, "Ridge", look, _look.Surface, Vector3.Zero);
        Parts.Solid(root, wedge, up, DeckFriction);
        Parts.Solid(root, wedge, down, DeckFriction);
        return root;
    }

    /// <summary>A hump under the left wheels, then one under the right: the cart rolls one way and back.</summary>
    private GameObject Rocker()
    {
        var root = Tile(TileNames.Rocker);
        const float radius = 0.3f;
        const float sink = 0.08f;
        var side = (Width / 2f) - 0.25f;
        var hump = MeshFactory.Cylinder(radius, side, 14, Axis.X);
        var holder = Parts.Child(root, "Humps", Vector3.Zero);
        var places = new[] { new Vector3(-side / 2f - 0.1f, -sink, -0.5f), new Vector3(side / 2f + 0.1f, -sink, 0.5f) };
        var parts = new List<MeshPart>();
        foreach (var at in places)
        {
            parts.Add(Parts.Piece(hump, at, Palette.Warning));
            Parts.Solid(holder, hump, Matrix4x4.CreateTranslation(at), DeckFriction);
        }

        Parts.Show(holder, Parts.Paint("rocker humps", [.. parts]), _look.Surface);
        return root;
    }
}
