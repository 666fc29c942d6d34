using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;

namespace Cartload.Content.Templates;

/// <summary>
/// The road tiles of one style, by the names level files use. Every tile follows the builder's
/// convention: the first child's z scale is the tile's length, the tile's +z runs along the road,
/// +y is up and the deck's top is at y = 0. Pickups sit directly under the tile, so their saved
/// flags take the road object's name. The finish is the exception in one way: the builder sets it
/// axis-aligned, so it is authored with the road along +x.
/// </summary>
public sealed partial class TileSet
{
    /// <summary>Length of every tile along the road.</summary>
    public const float Length = 2f;

    /// <summary>Width of the deck.</summary>
    public const float Width = 3.2f;

    public const float Thickness = 0.5f;

    /// <summary>Cargo touching an object on this layer is lost.</summary>
    public const int HazardLayer = 12;

    /// <summary>Friction of the deck; the tyres' grip is taken from it.</summary>
    public const float DeckFriction = 0.9f;

    /// <summary>Height above the deck of the strip that counts spilt cargo lost.</summary>
    public const float SpillHeight = 0.3f;

    private readonly Dictionary<string, GameObject> _tiles = new(StringComparer.Ordinal);
    private readonly StyleLook _look;
    private readonly Mesh _deck;
    private readonly Mesh _hotDeck;
    private readonly Material _keyGlow = new("key glow", new Color(1f, 0.86f, 0.3f, 0.32f)) { Unlit = true };

    public TileSet(RoadStyle style, CargoSet cargo)
    {
        ArgumentNullException.ThrowIfNull(cargo);
        Style = style;
        _look = StyleLook.For(style);
        _deck = DeckMesh(_look.Deck, _look.DeckAlt, _look.Kerb);
        _hotDeck = DeckMesh(Palette.Warning, new Color(0.2f, 0.2f, 0.22f), Palette.Warning);

        Add(TileNames.Plain, Plain());
        Add(TileNames.Ramp, Ramp(TileNames.Ramp, 0.45f, 1.6f));
        Add(TileNames.Jump, Ramp(TileNames.Jump, 0.8f, 1.9f));
        Add(TileNames.Bump, Bumps(TileNames.Bump, [0f], 0.45f, 0.12f));
        Add(TileNames.Bumps, Bumps(TileNames.Bumps, [-0.6f, 0f, 0.6f], 0.22f, 0.05f));
        Add(TileNames.PushPad, PushPad());
        Add(TileNames.BombPad, BombPad(cargo.Bomb));
        Add(TileNames.CargoPad, CargoPad(cargo.BonusPiece));
        Add(TileNames.Key, Collectible(TileNames.Key, chest: false));
        Add(TileNames.Chest, Collectible(TileNames.Chest, chest: true));
        Add(TileNames.AntiStuck, AntiStuck());
        Add(TileNames.HotPlate, HotPlate());
        Add(TileNames.LowBeam, LowBeam());
        Add(TileNames.StartCap, StartCap());
        Add(TileNames.EndCap, EndCap());
        Add(TileNames.Finish, Finish());
        AddRoughRideTiles();
        AddCanyonTiles();
    }

    public RoadStyle Style { get; }

    public IReadOnlyDictionary<string, GameObject> Tiles => _tiles;

    public GameObject this[string name] => _tiles[name];

    private void Add(string name, GameObject tile) => _tiles.Add(name, tile);

    /// <summary>A tile root with its deck: the length-carrying first child and the deck collider.</summary>
    private GameObject Tile(string name, bool hot = false)
    {
        var root = GameObject.CreateTemplate($"{Style} {name}");
        Parts.Visual(root, "Deck", hot ? _hotDeck : _deck, _look.Surface, Vector3.Zero, scale: new Vector3(1f, 1f, Length));
        Parts.Box(root, new Vector3(0f, -Thickness / 2f, 0f), new Vector3(Width, Thickness, Length), friction: DeckFriction);

        // Cargo that spills onto the road is lost, as a player sees it; the tank rides well above this.
        var spill = Parts.Child(root, "Spill", Vector3.Zero);
        spill.Tag = GameTags.FLOOR;
        Parts.Box(spill, new Vector3(0f, SpillHeight / 2f, 0f), new Vector3(Width, SpillHeight, Length), trigger: true);
        if (hot)
        {
            root.Layer = HazardLayer;
        }

        return root;
    }

    private GameObject Plain() => Tile(TileNames.Plain);

    /// <summary>A wedge at the far end of the tile: the cart climbs it and drops off its edge.</summary>
    private GameObject Ramp(string name, float height, float length)
    {
        var root = Tile(name);
        var size = new Vector3(Width - 0.5f, height, length);
        var wedge = MeshFactory.Wedge(size);
        var at = new Vector3(0f, height / 2f, (Length - length) / 2f);
        var look = Parts.Paint($"{name} wedge", Parts.Piece(wedge, Vector3.Zero, _look.Kerb), Parts.Piece(MeshFactory.Box(new Vector3(size.X + 0.04f, 0.06f, 0.3f)), new Vector3(0f, (height / 2f) - 0.02f, (length / 2f) - 0.15f), Palette.Warning));
        Parts.Visual(root, "Wedge", look, _look.Surface, at);
        Parts.Visual(root, "Warning", Parts.Paint($"{name} warning", [.. Chevrons(at.Z - (length / 2f), length, height)]), _look.Surface, Vector3.Zero);
        Parts.Solid(root, wedge, Matrix4x4.CreateTranslation(at), DeckFriction);

        // Crawling over the crest, a cart can come to rest on it with its wheels in the air on both
        // sides and no grip left; it is pushed on as at the anti-stuck kerb.
        root.AddComponent<Antilock>();
        return root;
    }

    /// <summary>Round humps across the road, half sunk into the deck.</summary>
    private GameObject Bumps(string name, float[] positions, float radius, float sink)
    {
        var root = Tile(name);
        var span = Width - 0.4f;
        var hump = MeshFactory.Cylinder(radius, span, 14, Axis.X);
        var parts = new List<MeshPart>();
        var holder = Parts.Child(root, "Humps", Vector3.Zero);

        // Seen from the cab a hump must read at once: yellow and black bands across it. The look
        // is the collider's own cylinder cut in bands, so what the cart hits is what shows.
        const int bands = 7;
        var band = MeshFactory.Cylinder(radius + 0.004f, span / bands, 14, Axis.X);
        for (var i = 0; i < positions.Length; i++)
        {
            var at = new Vector3(0f, -sink, positions[i]);
            for (var k = 0; k < bands; k++)
            {
                var x = (-span / 2f) + ((k + 0.5f) * span / bands);
                parts.Add(Parts.Piece(band, at + new Vector3(x, 0f, 0f), k % 2 == 0 ? Palette.Warning : Palette.CheckerDark));
            }

            Parts.Solid(holder, hump, Matrix4x4.CreateTranslation(at), DeckFriction);
        }

        parts.AddRange(WarningMarks(-Length / 2f + 0.12f, 0.18f));
        Parts.Show(holder, Parts.Paint($"{name} humps", [.. parts]), _look.Surface);
        return root;
    }

    private GameObject PushPad()
    {
        var root = Tile(TileNames.PushPad);
        var pad = Parts.Visual(root, "Pad", PadMesh(), _look.Pad, new Vector3(0f, 0.01f, 0f));
        PadMarks(root, "push pad marks", PushMarks());
        var sensor = PadSensor(root);
        root.AddComponent<PushUp>(p =>
        {
            p.sensorTrigger = sensor;
            p.powerUP = 9000f;
        });
        return root;
    }

    private GameObject BombPad(GameObject bomb)
    {
        var root = Tile(TileNames.BombPad);
        var pad = Parts.Visual(root, "Pad", PadMesh(), _look.BombPad, new Vector3(0f, 0.01f, 0f));
        PadMarks(root, "bomb pad marks", BombMarks());
        var sensor = PadSensor(root);
        var spawn = Parts.Child(root, "Bomb Drop", new Vector3(0f, 3.2f, 1.2f));
        root.AddComponent<SpawnBomb>(s =>
        {
            s.sensorTrigger = sensor;
            s.posSpawn = spawn.Transform;
            s.load = bomb;
            s.meshRend = pad.GetComponent<MeshRenderer>();
            s.disableMaterial = _look.UsedPad;
            s.meshRend!.LaterMaterial = s.disableMaterial;
        });
        return root;
    }

    private GameObject CargoPad(GameObject piece)
    {
        var root = Tile(TileNames.CargoPad);
        var pad = Parts.Visual(root, "Pad", PadMesh(), _look.CargoPad, new Vector3(0f, 0.01f, 0f));
        PadMarks(root, "cargo pad marks", CrateMarks());
        var sensor = PadSensor(root);

        // The cart's nose reaches the sensor first; its tank is about 2.5 behind.
        var spawn = Parts.Child(root, "Cargo Drop", new Vector3(0f, 2.9f, -2.6f));
        root.AddComponent<SpawnLoad>(s =>
        {
            s.sensorTrigger = sensor;
            s.posSpawn = spawn.Transform;
            s.load = piece;
            s.meshRend = pad.GetComponent<MeshRenderer>();
            s.disableMaterial = _look.UsedPad;
            s.meshRend!.LaterMaterial = s.disableMaterial;
        });
        return root;
    }

    private GameObject Collectible(string name, bool chest)
    {
        var root = Tile(name);
        var mesh = chest
            ? Parts.Paint("chest", Parts.Piece(MeshFactory.Box(new Vector3(0.8f, 0.5f, 0.55f)), Vector3.Zero, new Color(0.62f, 0.38f, 0.20f)), Parts.Piece(MeshFactory.Cylinder(0.275f, 0.8f, 10, Axis.X), new Vector3(0f, 0.25f, 0f), new Color(0.70f, 0.45f, 0.24f)), Parts.Piece(MeshFactory.Box(new Vector3(0.16f, 0.2f, 0.6f)), new Vector3(0f, 0.12f, 0f), new Color(1f, 0.82f, 0.2f)))
            : KeyMesh();
        var pickup = Parts.Visual(root, chest ? "Chest" : "Key", mesh, chest ? _look.Surface : _look.Gold, new Vector3(0f, 1.4f, 0f), Parts.Yaw(90f));
        var sensor = Parts.Box(pickup, Vector3.Zero, new Vector3(1.2f, 1.6f, 1.2f), trigger: true);
        MeshRenderer? glow = null;
        if (!chest)
        {
            // A halo that keeps the key in sight from far off; only light, nothing to collide with.
            glow = Parts.Visual(pickup, "Glow", MeshFactory.Sphere(0.62f, 8, 12), _keyGlow, Vector3.Zero).GetComponent<MeshRenderer>()!;
            glow.CastShadows = false;
        }

        var renderer = pickup.GetComponent<MeshRenderer>()!;
        renderer.LaterMaterial = _look.Collected;
        if (chest)
        {
            pickup.AddComponent<GetChest>(c =>
            {
                c.sensorTrigger = sensor;
                c.meshRend = renderer;
                c.disableMaterial = _look.Collected;
            });
        }
        else
        {
            pickup.AddComponent<GetKey>(c =>
            {
                c.sensorTrigger = sensor;
                c.meshRend = renderer;
                c.disableMaterial = _look.Collected;
                c.glow = glow;
            });
        }

        return root;
    }

    /// <summary>A kerb across the road; a cart that stalls against it is pushed over after two seconds.</summary>
    private GameObject AntiStuck()
    {
        var root = Tile(TileNames.AntiStuck);
        var size = new Vector3(Width - 0.3f, 0.32f, 0.5f);
        var block = Parts.Visual(root, "Block", Parts.Paint("step", Parts.Piece(MeshFactory.Box(size), Vector3.Zero, _look.Rock), Parts.Piece(MeshFactory.Box(new Vector3(size.X + 0.02f, 0.08f, 0.52f)), new Vector3(0f, 0.1f, 0f), Palette.Warning)), _look.Surface, new Vector3(0f, size.Y / 2f, 0.3f));
        Parts.Box(block, Vector3.Zero, size, friction: DeckFriction);
        block.AddComponent<Antilock>();
        return root;
    }

    /// <summary>A glowing plate: the cart drives over it, but cargo that spills onto it is lost at once.</summary>
    private GameObject HotPlate()
    {
        var root = Tile(TileNames.HotPlate, hot: true);
        Parts.Visual(root, "Glow", MeshFactory.Box(new Vector3(Width - 0.6f, 0.03f, Length - 0.4f)), _look.Hazard, new Vector3(0f, 0.01f, 0f));
        return root;
    }

    /// <summary>A gantry whose beam clears the cart but sweeps off cargo piled high.</summary>
    private GameObject LowBeam()
    {
        var root = Tile(TileNames.LowBeam);
        const float bottom = 2.05f;
        var beamSize = new Vector3(Width + 0.6f, 0.3f, 0.3f);
        var beam = Parts.Visual(root, "Beam", Parts.Paint("beam", Parts.Piece(MeshFactory.Box(beamSize), Vector3.Zero, _look.Hazard.Color), Parts.Piece(MeshFactory.Box(new Vector3(0.4f, 0.31f, 0.31f)), new Vector3(-0.8f, 0f, 0f), Palette.CheckerDark), Parts.Piece(MeshFactory.Box(new Vector3(0.4f, 0.31f, 0.31f)), new Vector3(0.8f, 0f, 0f), Palette.CheckerDark)), _look.Surface, new Vector3(0f, bottom + (beamSize.Y / 2f), 0f));
        beam.Layer = HazardLayer;
        Parts.Box(beam, Vector3.Zero, beamSize);

        // Met square on at the foot of a descent, the beam can hold a cart's cab for good; it pushes
        // on a cart pressed against it as the anti-stuck kerb does.
        beam.AddComponent<Antilock>();
        var post = MeshFactory.Box(new Vector3(0.25f, bottom + 0.3f, 0.25f));
        var sign = MeshFactory.Box(new Vector3(0.08f, 0.42f, 0.42f));
        var signs = new List<MeshPart>
        {
            Parts.Piece(post, new Vector3(-(Width / 2f) - 0.3f, (bottom + 0.3f) / 2f, 0f), Palette.Post),
            Parts.Piece(post, new Vector3((Width / 2f) + 0.3f, (bottom + 0.3f) / 2f, 0f), Palette.Post),
        };
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            signs.Add(Parts.Piece(sign, new Vector3(side * ((Width / 2f) + 0.3f), 1.2f, -0.17f), Parts.Roll(0f) * Parts.Pitch(45f), Palette.Warning));
        }

        signs.AddRange(WarningMarks(-Length / 2f + 0.12f, 0.45f));
        Parts.Visual(root, "Posts", Parts.Paint("posts", [.. signs]), _look.Surface, Vector3.Zero);
        return root;
    }

    private GameObject StartCap()
    {
        var root = Tile(TileNames.StartCap);
        var post = MeshFactory.Box(new Vector3(0.25f, 3.4f, 0.25f));
        var banner = MeshFactory.Box(new Vector3(Width + 0.9f, 0.6f, 0.12f));
        Parts.Visual(root, "Arch", Parts.Paint("start arch", Parts.Piece(post, new Vector3(-(Width / 2f) - 0.35f, 1.7f, -Length / 2f), Palette.Post), Parts.Piece(post, new Vector3((Width / 2f) + 0.35f, 1.7f, -Length / 2f), Palette.Post), Parts.Piece(banner, new Vector3(0f, 3.1f, -Length / 2f), new Color(0.25f, 0.62f, 0.95f))), _look.Surface, Vector3.Zero);
        return root;
    }

    /// <summary>A short run-out with a buffer, set a third of a unit past the last tile.</summary>
    private GameObject EndCap()
    {
        var root = Tile(TileNames.EndCap);
        var buffer = new Vector3(Width, 0.7f, 0.4f);
        var block = Parts.Visual(root, "Buffer", Parts.Paint("buffer", Parts.Piece(MeshFactory.Box(buffer), Vector3.Zero, Palette.Flag), Parts.Piece(MeshFactory.Box(new Vector3(Width + 0.02f, 0.15f, 0.42f)), new Vector3(0f, 0.15f, 0f), Palette.CheckerLight)), _look.Surface, new Vector3(0f, buffer.Y / 2f, (Length / 2f) - 0.2f));
        Parts.Box(block, Vector3.Zero, buffer);
        return root;
    }

    /// <summary>
    /// The finish, authored along +x: the "FINISH" line at its start, and just past its deck the
    /// boiler, low enough that cargo thrown over the stopped cart's nose lands in it.
    /// </summary>
    private GameObject Finish()
    {
        var root = GameObject.CreateTemplate($"{Style} {TileNames.Finish}");
        Parts.Child(root, "Length", Vector3.Zero, scale: new Vector3(1f, 1f, Length));
        const float deckLength = Length;
        var deckCentre = new Vector3(0f, -Thickness / 2f, 0f);
        var checker = new List<MeshPart>();
        var cell = MeshFactory.Box(new Vector3(0.4f, 0.02f, 0.4f));
        for (var i = 0; i < 8; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                checker.Add(Parts.Piece(cell, new Vector3((-Length / 2f) + 0.2f + (j * 0.4f), 0.005f, (-Width / 2f) + 0.2f + (i * 0.4f)), (i + j) % 2 == 0 ? Palette.CheckerDark : Palette.CheckerLight));
            }
        }

        checker.Add(Parts.Piece(MeshFactory.Box(new Vector3(deckLength, Thickness, Width)), deckCentre, _look.Deck));
        var post = MeshFactory.Box(new Vector3(0.25f, 3.6f, 0.25f));
        checker.Add(Parts.Piece(post, new Vector3(-Length / 2f, 1.8f, (-Width / 2f) - 0.35f), Palette.Post));
        checker.Add(Parts.Piece(post, new Vector3(-Length / 2f, 1.8f, (Width / 2f) + 0.35f), Palette.Post));
        for (var i = 0; i < 9; i++)
        {
            checker.Add(Parts.Piece(MeshFactory.Box(new Vector3(0.12f, 0.35f, 0.42f)), new Vector3(-Length / 2f, 3.2f + (i % 2 * 0.35f), (-Width / 2f) - 0.3f + (i * 0.45f)), i % 2 == 0 ? Palette.CheckerDark : Palette.CheckerLight));
        }

        Parts.Visual(root, "Deck", Parts.Paint("finish deck", [.. checker]), _look.Surface, Vector3.Zero);
        Parts.Box(root, deckCentre, new Vector3(deckLength, Thickness, Width), friction: DeckFriction);

        var line = Parts.Child(root, "Finish Line", new Vector3((-Length / 2f) + 0.3f, 1.5f, 0f));
        line.Tag = GameTags.FINISH;
        Parts.Box(line, Vector3.Zero, new Vector3(0.6f, 3f, Width + 1f), trigger: true);

        AddBoiler(root, new Vector3((Length / 2f) + 1.5f, -0.9f, 0f));
        return root;
    }

    /// <summary>An open vat with a hinged lid; the lid stands open until the first piece lands.</summary>
    private static void AddBoiler(GameObject finish, Vector3 at)
    {
        const float inner = 2.6f;
        const float height = 1.4f;
        const float wall = 0.18f;
        var boiler = Parts.Child(finish, "Boiler", at);
        boiler.Tag = GameTags.BOILER;
        Parts.Box(boiler, new Vector3(0f, height / 2f, 0f), new Vector3(inner, height, inner), trigger: true);

        var shell = Parts.Child(boiler, "Shell", Vector3.Zero);
        var side = new Vector3(wall, height, inner + (2 * wall));
        var front = new Vector3(inner, height, wall);
        var bottom = new Vector3(inner + (2 * wall), wall, inner + (2 * wall));
        var h = (inner + wall) / 2f;
        var pieces = new (Vector3 Size, Vector3 At)[]
        {
            (side, new Vector3(-h, height / 2f, 0f)),
            (side, new Vector3(h, height / 2f, 0f)),
            (front, new Vector3(0f, height / 2f, -h)),
            (front, new Vector3(0f, height / 2f, h)),
            (bottom, new Vector3(0f, -wall / 2f, 0f)),
        };
        var parts = new List<MeshPart>();
        foreach (var (size, p) in pieces)
        {
            parts.Add(Parts.Piece(MeshFactory.Box(size), p, Palette.Boiler));
            Parts.Box(shell, p, size, friction: 0.9f);
        }

        parts.Add(Parts.Piece(MeshFactory.Box(new Vector3(inner + (2 * wall) + 0.1f, 0.12f, inner + (2 * wall) + 0.1f)), new Vector3(0f, height, 0f), Palette.BoilerRim));
        parts.Add(Parts.Piece(MeshFactory.Cylinder(0.25f, 2.4f, 10), new Vector3(h, height + 1.2f, h), Palette.Post));
        Parts.Show(shell, Parts.Paint("boiler", [.. parts]), new Material("boiler", Color.White));

        // The lid turns about its hinge at the back rim, resting just clear of the rim's top so the
        // two faces never fight where they meet.
        var hinge = Parts.Child(boiler, "Lid Hinge", new Vector3(-h, height + 0.12f, 0f));
        Parts.Visual(hinge, "Lid", MeshFactory.Box(new Vector3(inner + 0.3f, 0.1f, inner + 0.3f)), new Material("boiler lid", Palette.BoilerRim), new Vector3((inner + 0.3f) / 2f, 0f, 0f));
        boiler.AddComponent<Boiler>(b => b.chan = hinge.Transform);
    }

    /// <summary>The deck, built one unit long: its object is scaled along z to the tile's length.</summary>
    private static Mesh DeckMesh(Color plank, Color plankAlt, Color kerb)
    {
        var parts = new List<MeshPart>();
        const int planks = 4;
        var plankDepth = (1f / planks) - 0.015f;
        for (var i = 0; i < planks; i++)
        {
            var z = -0.5f + ((i + 0.5f) / planks);
            parts.Add(Parts.Piece(MeshFactory.Box(new Vector3(Width - 0.3f, Thickness, plankDepth)), new Vector3(0f, -Thickness / 2f, z), i % 2 == 0 ? plank : plankAlt));
        }

        var edge = MeshFactory.Box(new Vector3(0.15f, Thickness + 0.12f, 1f));
        parts.Add(Parts.Piece(edge, new Vector3((-Width / 2f) + 0.075f, (-Thickness / 2f) + 0.06f, 0f), kerb));
        parts.Add(Parts.Piece(edge, new Vector3((Width / 2f) - 0.075f, (-Thickness / 2f) + 0.06f, 0f), kerb));
        return Parts.Paint("deck", [.. parts]);
    }

    /// <summary>A key half as large again as before, so it reads from the chase camera.</summary>
    private static Mesh KeyMesh()
    {
        const float k = 1.6f;
        return Parts.Paint(
            "key",
            Parts.Piece(MeshFactory.Cylinder(0.22f * k, 0.09f * k, 16, Axis.Z), new Vector3(0f, 0.3f * k, 0f), Color.White),
            Parts.Piece(MeshFactory.Cylinder(0.1f * k, 0.1f * k, 12, Axis.Z), new Vector3(0f, 0.3f * k, 0f), new Color(0.75f, 0.55f, 0.1f)),
            Parts.Piece(MeshFactory.Box(new Vector3(0.09f, 0.55f, 0.09f) * k), new Vector3(0f, -0.1f * k, 0f), Color.White),
            Parts.Piece(MeshFactory.Box(new Vector3(0.2f, 0.08f, 0.09f) * k), new Vector3(0.1f * k, -0.3f * k, 0f), Color.White),
            Parts.Piece(MeshFactory.Box(new Vector3(0.14f, 0.08f, 0.09f) * k), new Vector3(0.07f * k, -0.16f * k, 0f), Color.White));
    }

    /// <summary>Yellow and black diagonal stripes across the deck, a band of the given depth from <paramref name="z"/>.</summary>
    private static IEnumerable<MeshPart> WarningMarks(float z, float depth)
    {
        const int stripes = 8;
        var w = (Width - 0.3f) / stripes;
        var cell = MeshFactory.Box(new Vector3(w, 0.012f, depth));
        for (var i = 0; i < stripes; i++)
        {
            yield return Parts.Piece(cell, new Vector3((-(Width - 0.3f) / 2f) + ((i + 0.5f) * w), 0.006f, z + (depth / 2f)), i % 2 == 0 ? Palette.Warning : Palette.CheckerDark);
        }
    }

    /// <summary>Yellow arrows pointing up a ramp's slope, which starts at <paramref name="from"/> and rises <paramref name="height"/> over <paramref name="length"/>.</summary>
    private static List<MeshPart> Chevrons(float from, float length, float height)
    {
        var arm = MeshFactory.Box(new Vector3(0.75f, 0.014f, 0.16f));
        var slope = -MathF.Atan2(height, length) * MathUtil.Rad2Deg;
        var parts = new List<MeshPart>();
        foreach (var f in (ReadOnlySpan<float>)[0.22f, 0.5f])
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var z = from + (f * length);
                var at = new Vector3(side * 0.3f, (height * f) + 0.01f, z);
                parts.Add(Parts.Piece(arm, at, Parts.Pitch(slope) * Parts.Yaw(side * 35f), Palette.Warning));
            }
        }

        return parts;
    }

    /// <summary>The pad's sensor sits on the tile root, beside the pad's behaviour, so its contacts reach it.</summary>
    private static BoxCollider PadSensor(GameObject root) =>
        Parts.Box(root, new Vector3(0f, 0.8f, 0f), new Vector3(Width, 1.6f, 1.2f), trigger: true);

    private static Mesh PadMesh() => MeshFactory.Box(new Vector3(Width - 0.7f, 0.04f, 1.2f));

    /// <summary>
    /// A dark sign on a pad, so the three pads tell apart by shape and not by colour alone (a player
    /// who cannot tell red from blue still sees which one drops a bomb).
    /// </summary>
    private void PadMarks(GameObject root, string name, IEnumerable<MeshPart> parts)
    {
        var marks = Parts.Visual(root, "Marks", Parts.Paint(name, [.. parts]), _look.Surface, new Vector3(0f, 0.037f, 0f));
        marks.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>Two arrows along the road: this pad pushes.</summary>
    private static IEnumerable<MeshPart> PushMarks()
    {
        var arm = MeshFactory.Box(new Vector3(0.6f, 0.012f, 0.13f));
        foreach (var z in new[] { -0.25f, 0.2f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                yield return Parts.Piece(arm, new Vector3(side * 0.24f, 0f, z), Parts.Yaw(side * 35f), Palette.CheckerDark);
            }
        }
    }

    /// <summary>A round bomb with its fuse: this pad drops one.</summary>
    private static IEnumerable<MeshPart> BombMarks()
    {
        yield return Parts.Piece(MeshFactory.Cylinder(0.36f, 0.012f, 20, Axis.Y), Vector3.Zero, Palette.Bomb);
        yield return Parts.Piece(MeshFactory.Box(new Vector3(0.1f, 0.012f, 0.3f)), new Vector3(0.18f, 0f, 0.4f), Parts.Yaw(30f), Palette.Bomb);
    }

    /// <summary>The outline of a crate: this pad drops a piece of cargo.</summary>
    private static IEnumerable<MeshPart> CrateMarks()
    {
        const float side = 0.7f;
        const float bar = 0.1f;
        var across = MeshFactory.Box(new Vector3(side, 0.012f, bar));
        var along = MeshFactory.Box(new Vector3(bar, 0.012f, side));
        yield return Parts.Piece(across, new Vector3(0f, 0f, (side - bar) / 2f), Palette.CheckerDark);
        yield return Parts.Piece(across, new Vector3(0f, 0f, -(side - bar) / 2f), Palette.CheckerDark);
        yield return Parts.Piece(along, new Vector3((side - bar) / 2f, 0f, 0f), Palette.CheckerDark);
        yield return Parts.Piece(along, new Vector3(-(side - bar) / 2f, 0f, 0f), Palette.CheckerDark);
    }
}
