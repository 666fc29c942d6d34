using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// Cargo pieces, the spawners that drop them into the tank, and the two things pads drop on the
/// road (an extra piece and a bomb). Pieces differ in shape and mass, and so in how readily they
/// bounce out: crates sit still, bricks are heavy and flat, barrels roll, melons bounce.
/// </summary>
public sealed class CargoSet
{
    /// <summary>Names level files use for cargo.</summary>
    public const string Crates = "crates";
    public const string Bricks = "bricks";
    public const string Barrels = "barrels";
    public const string Melons = "melons";
    public const string Mixed = "mixed";

    /// <summary>Seconds between two pieces dropped into the tank: long enough for a pile to settle as it grows.</summary>
    public const float DropDelay = 0.18f;

    /// <summary>A crate's edge: small enough that a full dumper's load lies inside its walls.</summary>
    private const float CrateSize = 0.38f;

    /// <summary>Where pieces are dropped: above the tank of a cart at its creation point, a little forward so the pile leans on the cab, not over the back wall.</summary>
    public static readonly Vector3 DropPoint = GameSceneManager.PLAYER_POSITION_CREATE + new Vector3(-CartSet.TankBehindRoot + 0.1f, 1.7f, 0f);

    /// <summary>Drop lanes across the tank, narrower than the narrowest tank less a piece.</summary>
    private static readonly float[] DropLaneOffsets = [0f, -0.4f, 0.4f];

    /// <summary>Along the road from the drop point, where pieces left on a wall go back in, in turn.</summary>
    private static readonly float[] PutBackOffsets = [0f, -0.4f, 0.4f];

    private readonly Dictionary<string, List<GameObject>> _kinds = new(StringComparer.Ordinal);

    public CargoSet()
    {
        var crate = Piece("crate", new Vector3(CrateSize), 2f, 0.5f, 0.3f, Parts.Paint("crate", Parts.Piece(MeshFactory.Box(CrateSize), Vector3.Zero, Palette.Crate), Parts.Piece(MeshFactory.Box(new Vector3(CrateSize + 0.02f, 0.08f, CrateSize + 0.02f)), Vector3.Zero, Palette.CrateBand)), maxUp: 5f);
        var brick = Piece("brick", new Vector3(0.5f, 0.24f, 0.32f), 4f, 0.6f, 0.2f, MeshFactory.Box(new Vector3(0.5f, 0.24f, 0.32f), Palette.Brick), maxUp: 4f);
        var barrel = Barrel();
        var melon = Ball("melon", 0.24f, 1.5f, 0.45f, 0.35f, Palette.Melon, maxUp: 7f);
        _kinds[Crates] = [crate];
        _kinds[Bricks] = [brick];
        _kinds[Barrels] = [barrel];
        _kinds[Melons] = [melon];
        _kinds[Mixed] = [crate, barrel, melon];

        BonusPiece = Piece("bonus crate", new Vector3(0.42f), 2f, 0.5f, 0.3f, Parts.Paint("bonus crate", Parts.Piece(MeshFactory.Box(0.42f), Vector3.Zero, Palette.BonusCrate), Parts.Piece(MeshFactory.Box(new Vector3(0.44f, 0.08f, 0.44f)), Vector3.Zero, Palette.CrateBand)), maxUp: 5f);
        Bomb = MakeBomb();
    }

    public IReadOnlyCollection<string> Names => _kinds.Keys;

    /// <summary>The piece the extra-cargo pad drops.</summary>
    public GameObject BonusPiece { get; }

    /// <summary>What the bomb pad drops: a heavy ball on the hazard layer; cargo it touches is lost.</summary>
    public GameObject Bomb { get; }

    /// <summary>A level's cargo: a spawner that drops <paramref name="count"/> pieces of one kind (drawn per run for mixed cargo).</summary>
    public GameObject Spawner(string kind, int count, string levelId)
    {
        var pieces = _kinds[kind];
        var root = GameObject.CreateTemplate($"Cargo {levelId}");
        var point = Parts.Child(root, "Drop Point", DropPoint);
        var spawner = root.AddComponent<CreateLoad>(c =>
        {
            c.pointSpawn = point.Transform;
            c.prefLoad = [.. pieces];
            c.countSpawn = count;
            c.timeDelayeSpawn = DropDelay;
        });
        point.AddComponent<DropLanes>(l =>
        {
            l.spawner = spawner;
            l.lanes = DropLaneOffsets;
        });
        root.AddComponent<SettleLoad>(k =>
        {
            k.spawner = spawner;
            k.tankCentreZ = -CartSet.TankBehindRoot;
            k.wall = CartSet.Wall;
            k.reach = 0.08f;
            k.spots = PutBackOffsets;
        });
        return root;
    }

    private static GameObject Piece(string name, Vector3 size, float mass, float friction, float bounce, Mesh mesh, float maxUp)
    {
        var root = Body(name, mass, mesh);
        Parts.Box(root, Vector3.Zero, size, friction: friction).Bounciness = bounce;
        AddLoad(root, maxUp);
        return root;
    }

    private static GameObject Ball(string name, float radius, float mass, float friction, float bounce, Color color, float maxUp)
    {
        var root = Body(name, mass, Parts.Paint(name, Parts.Piece(MeshFactory.Sphere(radius, 8, 12), Vector3.Zero, color), Parts.Piece(MeshFactory.Cylinder(radius * 0.25f, 0.1f, 6), new Vector3(0f, radius, 0f), new Color(0.45f, 0.35f, 0.2f))));
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Friction = friction;
            c.Bounciness = bounce;
        });
        AddLoad(root, maxUp);
        return root;
    }

    private static GameObject Barrel()
    {
        const float radius = 0.2f;
        const float height = 0.55f;
        var mesh = Parts.Paint("barrel", Parts.Piece(MeshFactory.Cylinder(radius, height, 12), Vector3.Zero, Palette.Barrel), Parts.Piece(MeshFactory.Cylinder(radius + 0.015f, 0.05f, 12), new Vector3(0f, 0.16f, 0f), Palette.Post), Parts.Piece(MeshFactory.Cylinder(radius + 0.015f, 0.05f, 12), new Vector3(0f, -0.16f, 0f), Palette.Post));
        var root = Body("barrel", 3f, mesh);
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Friction = 0.5f;
        });
        AddLoad(root, 6f);
        return root;
    }

    private static GameObject Body(string name, float mass, Mesh mesh)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = GameTags.LOAD;
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = mass;
            b.Drag = 0.05f;
            b.AngularDrag = 0.3f;
            b.ContinuousCollision = true;
        });
        Parts.Show(root, mesh, new Material(name, Color.White));
        return root;
    }

    private static void AddLoad(GameObject piece, float maxUp)
    {
        var body = piece.GetComponent<Rigidbody>();
        piece.AddComponent<Load>(l =>
        {
            l.rigidBody = body;
            l.magnetSize = 0.08f;
            l.heightEnabladCheat = 1.3f;
            l.conusAngle = 1.2f;
            l.maxAngulag_Y = maxUp;
        });
        piece.AddComponent<CargoFeel>();
    }

    private static GameObject MakeBomb()
    {
        const float radius = 0.33f;
        var root = GameObject.CreateTemplate("bomb");
        root.Layer = TileSet.HazardLayer;
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 12f;
            b.Drag = 0.02f;
            b.ContinuousCollision = true;
        });
        root.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Bounciness = 0.35f;
        });
        root.AddComponent<BombBlast>();
        Parts.Show(root, Parts.Paint("bomb", Parts.Piece(MeshFactory.Sphere(radius, 8, 12), Vector3.Zero, Palette.Bomb), Parts.Piece(MeshFactory.Cylinder(0.06f, 0.2f, 6), new Vector3(0f, radius + 0.08f, 0f), Palette.Fuse)), new Material("bomb", Color.White) { Emission = new Color(0.05f, 0.02f, 0f) });
        return root;
    }
}
