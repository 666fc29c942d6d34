using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Desktop.Demo;

/// <summary>Rolls the demo cart down the road and back, with the camera behind it, so frames look like play.</summary>
public sealed class DemoDriver : Behaviour
{
    private const float Speed = 6f;

    public Transform? Cart { get; set; }

    public float RoadLength { get; set; } = 48f;

    protected override void Update()
    {
        if (Cart is null)
        {
            return;
        }

        var span = MathF.Max(1f, RoadLength - 12f);
        var z = 2f + (Time.Elapsed * Speed % span);
        Cart.Position = new Vector3(MathF.Sin(Time.Elapsed) * 0.6f, 0.75f, z);
        Transform.Position = Cart.Position + new Vector3(0f, 4.5f, -7f);
        Transform.LookAt(Cart.Position + new Vector3(0f, 0.5f, 6f));
    }
}
