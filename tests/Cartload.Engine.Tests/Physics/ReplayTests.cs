using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;

namespace Cartload.Engine.Tests.Physics;

/// <summary>
/// A run must replay bit for bit in another process. The library's pair set is ordered by a hash of
/// shape ids (seeded per process); here the ids are shifted instead, by shapes made and dropped first.
/// </summary>
[Collection("Host")]
public sealed class ReplayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ReplayTests() => Host.Reset();

    public void Dispose() => Host.Reset();

    [Fact]
    public void A_cart_with_a_stack_of_cargo_replays_the_same_whatever_the_shape_ids()
    {
        var first = Play(idShift: 0);
        var second = Play(idShift: 37);
        var third = Play(idShift: 501);

        Assert.Equal(first, second);
        Assert.Equal(first, third);
    }

    /// <summary>Bits of every body's position after a few seconds of a cart driving off with loose cargo.</summary>
    private string Play(int idShift)
    {
        Host.Reset();
        for (var i = 0; i < idShift; i++)
        {
            var spare = World.Box($"spare{i}", new Vector3(1000f + i, 50f, 0f));
            GameObject.Destroy(spare.GameObject);
        }

        _host.StepFrame();
        TestCart.Road(-50f, 200f, halfWidth: 20f);
        var (cart, wheels) = TestCart.Build(new Vector3(0f, 0.6f, 0f));
        var bodies = new List<Rigidbody> { cart };
        for (var n = 0; n < 12; n++)
        {
            bodies.Add(World.Box($"cargo{n}", new Vector3(-0.2f + (n % 2 * 0.4f), 1.2f + (n / 2 * 0.35f), -0.3f + (n % 3 * 0.3f)), size: 0.3f, mass: 2f));
        }

        TestCart.Torques(wheels, 0f, 100f);
        _host.StepSeconds(1f);
        TestCart.Torques(wheels, 150f, 0f);
        _host.StepSeconds(2f);

        return string.Join(' ', bodies.Select(b =>
            $"{BitConverter.SingleToInt32Bits(b.Position.X):x}/{BitConverter.SingleToInt32Bits(b.Position.Y):x}/{BitConverter.SingleToInt32Bits(b.Position.Z):x}"));
    }
}
