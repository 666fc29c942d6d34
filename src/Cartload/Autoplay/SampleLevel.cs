using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;
using Cartload.Engine.Physics;
using Varnholt;

namespace Cartload.Autoplay;

/// <summary>
/// A plain level built in code, with no art: a straight road of equal slots ending in a finish
/// with a boiler, a four-wheel cart and a spawner of boxes. The level bench builds and drives it,
/// and the gameplay tests play it, so neither depends on the shipped levels.
/// </summary>
public static class SampleLevel
{
    /// <summary>Length of every tile along the road.</summary>
    public const float TILE_LENGTH = 2f;

    /// <summary>Where the road begins: a few tiles behind the cart's creation point.</summary>
    public static readonly Vector3 RoadStart = new(-14f, 0f, 0f);

    /// <summary>A plain road tile: a slab whose top lies on the path.</summary>
    public static GameObject PlainTile(string name = "Road", float length = TILE_LENGTH)
    {
        var tile = GameObject.CreateTemplate(name);
        AddSlab(tile, new Vector3(3f, 0.4f, length));
        return tile;
    }

    /// <summary>A tile with a block on it: a bump the cart has to climb.</summary>
    public static GameObject BumpTile(string name = "Bump", float height = 0.25f)
    {
        var tile = PlainTile(name);
        var bump = new GameObject("Block", tile.Transform);
        bump.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        bump.Transform.LocalScale = new Vector3(3f, height, 0.5f);
        bump.AddComponent<BoxCollider>();
        return tile;
    }

    /// <summary>The finish: a slab, the FINISH gate and a boiler just past it.</summary>
    public static GameObject FinishTile()
    {
        var tile = GameObject.CreateTemplate("Finish");
        AddSlab(tile, new Vector3(6f, 0.4f, 3f), centreX: 2f);

        var gate = new GameObject("Gate", tile.Transform) { Tag = GameTags.FINISH };
        gate.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1.5f, 0f);
            c.Size = new Vector3(1f, 3f, 4f);
        });

        var boiler = new GameObject("Boiler", tile.Transform) { Tag = GameTags.BOILER };
        boiler.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var chan = new GameObject("Chan", boiler.Transform);
        boiler.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 1f, 0f);
            c.Size = new Vector3(4f, 2f, 4f);
        });
        boiler.AddComponent<Boiler>(b => b.chan = chan.Transform);
        return tile;
    }

    /// <summary>
    /// A level template: a straight road of <paramref name="slots"/> slots from <see cref="RoadStart"/>
    /// along +x, the finish on the last slot, and a FLOOR trigger under it all.
    /// </summary>
    public static GameObject Level(int slots, GameObject plain, GameObject finish, GameObject? obstacle = null, float percentObstacle = 0f, GameObject? decoration = null)
    {
        var level = GameObject.CreateTemplate($"Sample{slots}");
        level.Tag = GameTags.LEVEL;

        // Half a tile over the grid, so the row has exactly the asked number of slots.
        var length = (slots * TILE_LENGTH) + (TILE_LENGTH / 2f);
        var road = new GameObject("Road", level.Transform);
        var path = road.AddComponent<RoadPath>();
        path.BezierPath = StraightPath(RoadStart, length);
        road.AddComponent<CreatorPhysicsRoad>(r =>
        {
            r.title = plain;
            r.titleFixedObstacle = [];
            r.titileOffset = [];
            r.titleObstacle = obstacle is null ? [] : [obstacle];
            r.percentObstacle = percentObstacle;
            r.setupFinish = true;
            r.titleFinish = finish;
            r._spline = decoration;
        });

        var floor = new GameObject("Floor", level.Transform) { Tag = GameTags.FLOOR };
        floor.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(RoadStart.X + (length / 2f), -8f, 0f);
            c.Size = new Vector3(length + 60f, 2f, 60f);
        });
        return level;
    }

    /// <summary>A straight control path along +x in the x-y plane, normals up.</summary>
    public static BezierPath StraightPath(Vector3 start, float length)
    {
        var path = BezierPath.ThroughWaypoints([start, start + new Vector3(length / 2f, 0f, 0f), start + new Vector3(length, 0f, 0f)], false, PathSpace.XY);
        path.FlipNormals = true;
        return path;
    }

    /// <summary>
    /// A four-wheel cart (front left, front right, rear left, rear right) with an open tank 1.2
    /// wide; the tank wall that gives the width is child 4 of child 0, as every cart has it.
    /// </summary>
    public static GameObject Cart(float maxSpeed = 8f)
    {
        var cart = GameObject.CreateTemplate("Cart");
        cart.Tag = GameTags.PLAYER;
        cart.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 150f;
            b.AngularDrag = 0.5f;
        });
        cart.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.25f, 0f);
            c.Size = new Vector3(1.4f, 0.3f, 2.2f);
        });

        var tank = new GameObject("Tank", cart.Transform);
        tank.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        AddWall(tank, "Floor", new Vector3(0f, 0f, 0f), new Vector3(1.3f, 0.1f, 2.1f), 0f);
        AddWall(tank, "Front", new Vector3(0f, 0.35f, 1.05f), new Vector3(1.3f, 0.6f, 0.1f), 0f);
        AddWall(tank, "Left", new Vector3(-0.65f, 0.35f, 0f), new Vector3(0.1f, 0.6f, 2.1f), 0f);
        AddWall(tank, "Right", new Vector3(0.65f, 0.35f, 0f), new Vector3(0.1f, 0.6f, 2.1f), 0f);

        // Turned a quarter about y, so its z scale spans the tank's width.
        AddWall(tank, "Back", new Vector3(0f, 0.35f, -1.05f), new Vector3(0.1f, 0.6f, 1.2f), 90f);

        var wheels = new List<WheelCollider>();
        var visuals = new List<Transform>();
        Vector3[] places = [new(-0.75f, 0f, 0.8f), new(0.75f, 0f, 0.8f), new(-0.75f, 0f, -0.8f), new(0.75f, 0f, -0.8f)];
        for (var i = 0; i < places.Length; i++)
        {
            var wheel = new GameObject($"Wheel{i}", cart.Transform);
            wheel.Transform.LocalPosition = places[i];
            wheels.Add(wheel.AddComponent<WheelCollider>(w =>
            {
                w.Radius = 0.35f;
                w.SuspensionDistance = 0.25f;
            }));
            var visual = new GameObject($"WheelVisual{i}", cart.Transform);
            visual.Transform.LocalPosition = places[i];
            visuals.Add(visual.Transform);
        }

        cart.AddComponent<CartGame.Cart>(c =>
        {
            c.motorAcceleration = 400f;
            c.motorBreak = 600f;
            c.maxAngle_X = 20f;
            c.maxAngle_Z = 10f;
            c.speedRotation = 60f;
            c.speedBreak = 2f;
            c.wheels = wheels;
            c.cylindres = visuals;
            c.wheelRadius = 0.35f;
            c.maxSpeed = maxSpeed;
        });
        return cart;
    }

    /// <summary>A cargo template: a spawner that drops <paramref name="count"/> boxes above the tank.</summary>
    public static GameObject Cargo(int count, float delay = 0.15f)
    {
        var piece = Piece();
        var cargo = GameObject.CreateTemplate("Cargo");
        var spawn = new GameObject("Spawn", cargo.Transform);
        spawn.Transform.LocalPosition = GameSceneManager.PLAYER_POSITION_CREATE + new Vector3(0f, 1.6f, 0f);
        cargo.AddComponent<CreateLoad>(c =>
        {
            c.pointSpawn = spawn.Transform;
            c.prefLoad = [piece];
            c.countSpawn = count;
            c.timeDelayeSpawn = delay;
        });
        return cargo;
    }

    /// <summary>One cargo box.</summary>
    public static GameObject Piece(float size = 0.3f)
    {
        var piece = GameObject.CreateTemplate("Box");
        piece.Tag = GameTags.LOAD;
        var body = piece.AddComponent<Rigidbody>(b => b.Mass = 2f);
        piece.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
        piece.AddComponent<Load>(l =>
        {
            l.rigidBody = body;
            l.magnetSize = 0.3f;
            l.heightEnabladCheat = 1.2f;
            l.conusAngle = 1f;
            l.maxAngulag_Y = 4f;
        });
        return piece;
    }

    /// <summary>A catalogue of one level, used for every level number.</summary>
    public static LevelsScriptable Catalogue(GameObject level, GameObject cart, GameObject cargo, float percentSaved) => new()
    {
        name = level.Name,
        levels = [level],
        carts = [cart],
        loads = [cargo],
        percentSaved = [percentSaved],
    };

    /// <summary>
    /// The level scene's objects: the level manager (one catalogue for both road styles), the chase
    /// camera and the throttle lever under its shower, hidden until the run starts.
    /// </summary>
    public static GameSceneManager BuildCartScene(LevelsScriptable catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var manager = new GameObject("GameSceneManager").AddComponent<GameSceneManager>(m => m.levelsAssets = [catalogue, catalogue]);

        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(-14f, 6f, -9f);
        camera.AddComponent<CameraFollowerHard>(c =>
        {
            c.setHowOnStart = true;
            c._speedCamRotate = 2f;
            c.targetLook = new Vector3(2f, 0f, 0f);
            c.offset2 = new Vector3(-7f, 4f, -6f);
            c.targetLook2 = new Vector3(4f, 0f, 0f);
            c.offsetStartGame = new Vector3(-3f, 5f, -10f);
            c.targetLookStartGame = new Vector3(1f, 0f, 0f);
        });

        var hud = new GameObject("Hud");
        var lever = new GameObject("Lever", hud.Transform);
        lever.AddComponent<GameInput>(g =>
        {
            g.rotationSpeed = 0.25f;
            g.rotationDamping = 2f;
        });
        lever.SetActive(false);
        hud.AddComponent<SliderToMove>(s => s._leverObject = lever);
        return manager;
    }

    /// <summary>The long-lived objects a level needs around it: the bus and the game-flow hub.</summary>
    public static GameObject BuildHub()
    {
        var systems = new GameObject("Systems");
        systems.AddComponent<EventManager>();
        systems.AddComponent<GameEvents>();
        return systems;
    }

    private static void AddSlab(GameObject tile, Vector3 size, float centreX = 0f)
    {
        // The first child's z scale is the tile's length; its top lies on the path.
        var body = new GameObject("Body", tile.Transform);
        body.Transform.LocalPosition = new Vector3(centreX, -size.Y / 2f, 0f);
        body.Transform.LocalScale = size;
        body.AddComponent<BoxCollider>();
    }

    private static void AddWall(GameObject tank, string name, Vector3 at, Vector3 scale, float yaw)
    {
        var wall = new GameObject(name, tank.Transform);
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        wall.Transform.LocalScale = scale;
        wall.AddComponent<BoxCollider>();
    }
}
