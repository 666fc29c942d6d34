using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace Cartload.Engine.Tests.Physics;

/// <summary>A 200 kg four-wheel cart and a flat road made of one triangle mesh, as the game builds them.</summary>
internal static class TestCart
{
    public const float WheelRadius = 0.3f;

    /// <summary>A cart whose own forward (+z) is turned to <paramref name="heading"/> degrees about y.</summary>
    public static (Rigidbody Body, WheelCollider[] Wheels) Build(Vector3 position, float heading = 90f, float slopeDegrees = 0f)
    {
        var root = new GameObject("cart");
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slopeDegrees * (MathF.PI / 180f))
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * (MathF.PI / 180f));
        root.Transform.Position = position;
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 200f;

        var chassis = new GameObject("chassis", root.Transform);
        chassis.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.4f, 2f);

        var wheels = new WheelCollider[4];
        var i = 0;
        foreach (var z in new[] { 0.7f, -0.7f })
        {
            foreach (var x in new[] { -0.6f, 0.6f })
            {
                var w = new GameObject($"wheel{i}", root.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0f, z);
                var wheel = w.AddComponent<WheelCollider>();
                wheel.Radius = WheelRadius;
                wheel.SuspensionDistance = 0.3f;
                wheels[i++] = wheel;
            }
        }

        return (body, wheels);
    }

    /// <summary>A flat road along x from <paramref name="fromX"/> to <paramref name="toX"/>, its top at y = 0, tilted about z.</summary>
    public static MeshCollider Road(float fromX, float toX, float slopeDegrees = 0f, float halfWidth = 4f)
    {
        var road = new GameObject("road");
        road.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slopeDegrees * (MathF.PI / 180f));
        var mesh = road.AddComponent<MeshCollider>();
        mesh.SetMesh(
            [new(fromX, 0f, -halfWidth), new(toX, 0f, -halfWidth), new(toX, 0f, halfWidth), new(fromX, 0f, halfWidth)],
            [0, 2, 1, 0, 3, 2]);
        return mesh;
    }

    public static void Torques(WheelCollider[] wheels, float motor, float brake)
    {
        foreach (var w in wheels)
        {
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
    }
}
