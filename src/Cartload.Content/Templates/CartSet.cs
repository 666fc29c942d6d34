using System.Numerics;
using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Rendering;
using Modules.Store;

namespace Cartload.Content.Templates;

/// <summary>
/// The carts. Each is authored facing +z (it is created turned to face +x): a rigid body with all
/// its colliders on the root (pickups look for the body on the collider's object, and everything
/// they test carries the tag "PLAYER"), four wheel colliders with their visuals, a cab in front and
/// an open tank behind, centred where the cargo expects it. Child 0 holds the body visuals; its
/// child 4 is the tank's front wall, turned so its z scale is the tank's inner width.
/// </summary>
public sealed class CartSet
{
    public const string Buggy = "buggy";
    public const string Hauler = "hauler";
    public const string Dumper = "dumper";

    /// <summary>The tank's centre lies this far behind the cart's root, where the cargo's reference point is.</summary>
    public const float TankBehindRoot = 0.7f;

    /// <summary>Thickness of the tank's walls.</summary>
    public const float Wall = 0.1f;
    private const float FloorTop = 0.05f;

    private readonly Dictionary<string, GameObject> _carts = new(StringComparer.Ordinal);

    public CartSet()
    {
        _carts[Buggy] = Make(new CartTuning(Buggy, new Color(0.92f, 0.30f, 0.28f), Mass: 260f, Motor: 320f, Brake: 450f, MaxSpeed: 9f, TankWidth: 1.3f, TankLength: 2.3f, TankHeight: 0.55f, WheelRadius: 0.36f));
        _carts[Hauler] = Make(new CartTuning(Hauler, new Color(0.25f, 0.55f, 0.92f), Mass: 420f, Motor: 520f, Brake: 700f, MaxSpeed: 8f, TankWidth: 1.5f, TankLength: 2.3f, TankHeight: 0.75f, WheelRadius: 0.4f));
        _carts[Dumper] = Make(new CartTuning(Dumper, new Color(0.98f, 0.76f, 0.18f), Mass: 330f, Motor: 450f, Brake: 600f, MaxSpeed: 12.5f, TankWidth: 1.4f, TankLength: 2.5f, TankHeight: 0.6f, WheelRadius: 0.38f));
    }

    public IReadOnlyDictionary<string, GameObject> Carts => _carts;

    public GameObject this[string name] => _carts[name];

    private static GameObject Make(CartTuning s)
    {
        var root = GameObject.CreateTemplate($"Cart {s.Name}");
        root.Tag = GameTags.PLAYER;
        root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = s.Mass;
            b.Drag = 0.05f;
            b.AngularDrag = 0.6f;
            b.CenterOfMass = new Vector3(0f, -0.35f, 0f);
            b.ContinuousCollision = true;

            // The cart keeps to the road's centre plane and its heading by itself.
            b.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY;
        });

        var tankZ = -TankBehindRoot;
        var halfW = s.TankWidth / 2f;
        var halfL = s.TankLength / 2f;
        var wallY = FloorTop + (s.TankHeight / 2f);
        var chassisLength = s.TankLength + 1.3f;
        var chassisZ = tankZ - halfL - Wall + (chassisLength / 2f);
        var outerW = s.TankWidth + (2f * Wall);

        // Colliders, all on the root.
        Parts.Box(root, new Vector3(0f, -0.12f, chassisZ), new Vector3(outerW, 0.24f, chassisLength), friction: 0.4f);
        Parts.Box(root, new Vector3(0f, FloorTop - 0.05f, tankZ), new Vector3(outerW, 0.1f, s.TankLength + (2f * Wall)), friction: 0.7f);
        Parts.Box(root, new Vector3(-halfW - (Wall / 2f), wallY, tankZ), new Vector3(Wall, s.TankHeight, s.TankLength + (2f * Wall)), friction: 0.5f);
        Parts.Box(root, new Vector3(halfW + (Wall / 2f), wallY, tankZ), new Vector3(Wall, s.TankHeight, s.TankLength + (2f * Wall)), friction: 0.5f);
        Parts.Box(root, new Vector3(0f, wallY, tankZ + halfL + (Wall / 2f)), new Vector3(s.TankWidth, s.TankHeight, Wall), friction: 0.5f);
        Parts.Box(root, new Vector3(0f, wallY, tankZ - halfL - (Wall / 2f)), new Vector3(s.TankWidth, s.TankHeight, Wall), friction: 0.5f);
        var cabLength = chassisZ + (chassisLength / 2f) - (tankZ + halfL + Wall) - 0.05f;
        var cabZ = tankZ + halfL + Wall + 0.05f + (cabLength / 2f);
        Parts.Box(root, new Vector3(0f, 0.45f, cabZ), new Vector3(outerW - 0.1f, 0.9f, cabLength));

        // Child 0: the body visuals; its child 4 is the tank wall whose z scale is the tank's width.
        // The walls and the cab shell are white on their vertices and take their colour from a paint
        // material, so a skin can repaint them by swapping the material.
        var paint = new Material($"{s.Name} paint", Color.White);
        var bodyPaint = new Material($"{s.Name} body paint", s.Colour);
        var cabPaint = new Material($"{s.Name} cab paint", s.Colour);
        var bodyVisuals = Parts.Child(root, "Body", Vector3.Zero);
        Parts.Visual(bodyVisuals, "Chassis", MeshFactory.Box(new Vector3(outerW + 0.04f, 0.24f, chassisLength), Palette.Post), paint, new Vector3(0f, -0.12f, chassisZ));
        Parts.Visual(bodyVisuals, "Tank Floor", MeshFactory.Box(new Vector3(outerW, 0.1f, s.TankLength + (2f * Wall)), Palette.CrateBand), paint, new Vector3(0f, FloorTop - 0.05f, tankZ));
        var side = MeshFactory.Box(new Vector3(Wall, s.TankHeight, s.TankLength + (2f * Wall)));
        var sideWalls = Parts.Visual(bodyVisuals, "Side Walls", Parts.Paint("side walls", Parts.Piece(side, new Vector3(-halfW - (Wall / 2f), 0f, 0f), Color.White), Parts.Piece(side, new Vector3(halfW + (Wall / 2f), 0f, 0f), Color.White)), bodyPaint, new Vector3(0f, wallY, tankZ));
        var backWall = Parts.Visual(bodyVisuals, "Back Wall", MeshFactory.Box(new Vector3(s.TankWidth, s.TankHeight, Wall), Color.White), bodyPaint, new Vector3(0f, wallY, tankZ - halfL - (Wall / 2f)));
        var tankWall = Parts.Visual(bodyVisuals, "Tank Wall", MeshFactory.Box(Vector3.One, Color.White), bodyPaint, new Vector3(0f, wallY, tankZ + halfL + (Wall / 2f)), Parts.Yaw(90f), new Vector3(Wall, s.TankHeight, s.TankWidth));
        var cab = Parts.Paint("cab", Parts.Piece(MeshFactory.Box(new Vector3(outerW - 0.2f, 0.32f, cabLength + 0.02f)), new Vector3(0f, 0.2f, 0.02f), Palette.Window), Parts.Piece(MeshFactory.Box(new Vector3(outerW, 0.08f, cabLength + 0.1f)), new Vector3(0f, 0.47f, 0f), Palette.Chrome), Parts.Piece(MeshFactory.Sphere(0.09f, 4, 8), new Vector3(-(outerW / 2f) + 0.2f, -0.15f, (cabLength / 2f) + 0.01f), Palette.Warning), Parts.Piece(MeshFactory.Sphere(0.09f, 4, 8), new Vector3((outerW / 2f) - 0.2f, -0.15f, (cabLength / 2f) + 0.01f), Palette.Warning));
        Parts.Visual(bodyVisuals, "Cab", cab, paint, new Vector3(0f, 0.45f, cabZ));
        var cabShell = Parts.Visual(bodyVisuals, "Cab Shell", MeshFactory.Box(new Vector3(outerW - 0.1f, 0.9f, cabLength), Color.White), cabPaint, new Vector3(0f, 0.45f, cabZ));
        root.AddComponent<CartPaintSlots>(c =>
        {
            c._body = [sideWalls.GetComponent<MeshRenderer>(), backWall.GetComponent<MeshRenderer>(), tankWall.GetComponent<MeshRenderer>()];
            c._cab = [cabShell.GetComponent<MeshRenderer>()];
            c._defaultBody = bodyPaint;
            c._defaultCab = cabPaint;
        });
        AttachmentPoints(root, cabZ, cabLength, outerW, tankZ - halfL - Wall, wallY + (s.TankHeight / 2f));

        // Wheels: front left, front right, rear left, rear right; the rear half brakes while coasting.
        var axleZ = new[] { chassisZ + (chassisLength / 2f) - 0.55f, chassisZ - (chassisLength / 2f) + 0.55f };
        var wheelX = (outerW / 2f) + 0.12f;
        var wheelY = -0.3f;
        var tyre = Parts.Paint("wheel", Parts.Piece(MeshFactory.Cylinder(s.WheelRadius, 0.26f, 16, Axis.X), Vector3.Zero, Palette.Tyre), Parts.Piece(MeshFactory.Cylinder(s.WheelRadius * 0.5f, 0.28f, 8, Axis.X), Vector3.Zero, Palette.Hub), Parts.Piece(MeshFactory.Box(new Vector3(0.3f, s.WheelRadius * 1.2f, 0.08f)), Vector3.Zero, Palette.Hub));
        var tyreMaterial = new Material($"{s.Name} wheel", Color.White);
        var visuals = new List<Transform>();
        var colliders = new List<WheelCollider>();
        var names = new[] { "FL", "FR", "RL", "RR" };
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -wheelX : wheelX, wheelY, axleZ[i / 2]);
            visuals.Add(Parts.Visual(root, $"Wheel {names[i]}", tyre, tyreMaterial, at).Transform);
        }

        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -wheelX : wheelX, wheelY, axleZ[i / 2]);
            var axle = Parts.Child(root, $"Axle {names[i]}", at);
            colliders.Add(axle.AddComponent<WheelCollider>(w =>
            {
                w.Radius = s.WheelRadius;
                w.SuspensionDistance = 0.2f;
                w.Spring = s.Mass * 150f;
                w.Damper = s.Mass * 3f;
                w.TargetPosition = 0.5f;
                w.Mass = 15f;
            }));
        }

        root.AddComponent<Cart>(c =>
        {
            c.motorAcceleration = s.Motor;
            c.motorBreak = s.Brake;
            c.maxAngle_X = 25f;
            c.maxAngle_Z = 8f;
            c.speedRotation = 90f;
            c.speedBreak = 4f;
            c.wheels = colliders;
            c.cylindres = visuals;
            c.wheelRadius = s.WheelRadius;
            c.maxSpeed = s.MaxSpeed;
            c.tankFrontZ = tankZ + halfL + Wall;
        });
        return root;
    }

    /// <summary>
    /// Where a skin's props go: the cab roof, the top of the tank's back wall, and the cab's two
    /// front corners. Every cart has all four, so any skin dresses any cart.
    /// </summary>
    private static void AttachmentPoints(GameObject root, float cabZ, float cabLength, float outerW, float backZ, float backTop)
    {
        var front = cabZ + (cabLength / 2f);
        var points = new BodyPartMap
        {
            [BodyPart.Head] = Parts.Child(root, "Roof Point", new Vector3(0f, 0.94f, cabZ)).Transform,
            [BodyPart.Hip] = Parts.Child(root, "Back Point", new Vector3(0f, backTop, backZ)).Transform,
            [BodyPart.RightHand] = Parts.Child(root, "Front Right Point", new Vector3(-(outerW / 2f) + 0.12f, 0.75f, front)).Transform,
            [BodyPart.LeftHand] = Parts.Child(root, "Front Left Point", new Vector3((outerW / 2f) - 0.12f, 0.75f, front)).Transform,
        };
        root.AddComponent<BodyPartComponent>(b => b._bodyParts = points);
    }

    private sealed record CartTuning(string Name, Color Colour, float Mass, float Motor, float Brake, float MaxSpeed, float TankWidth, float TankLength, float TankHeight, float WheelRadius);
}
