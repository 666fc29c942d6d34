using System.Numerics;
using CartGame;
using Cartload.Content.Levels;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Game.Tests.Fixtures;

namespace Cartload.Game.Tests.Track;

[Collection("Host")]
public sealed class AntilockTests : IDisposable
{
    private readonly GameWorld _world = new(hub: false, frameSeconds: 0.02f);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Only_two_unbroken_seconds_against_the_block_give_one_push()
    {
        // Far from the origin, to show the push does not grow with where the block stands.
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(100f, 0f, 0f);
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 1f, 4f));
        block.AddComponent<Antilock>();
        var cart = new GameObject("Cart") { Tag = GameTags.PLAYER };
        cart.Transform.Position = new Vector3(100f, 0.76f, 0f);
        var body = cart.AddComponent<Rigidbody>(b => b.Mass = 10f);
        cart.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));

        var pushes = 0;
        var pushedAt = 0f;
        var touchedAgainAt = 0f;
        var rising = false;
        void Watch(float seconds)
        {
            for (var t = 0f; t < seconds; t += _world.Frames.FrameSeconds)
            {
                _world.Frames.StepFrame();
                var now = body.Velocity.Y > 50f;
                if (now && !rising && pushes++ == 0)
                {
                    pushedAt = Time.Elapsed;
                }

                rising = now;
            }
        }

        Watch(1.9f);
        body.UseGravity = false;
        body.Position = new Vector3(100f, 5f, 0f);
        body.Velocity = Vector3.Zero;
        Watch(0.5f);
        Assert.Equal(0, pushes);

        body.Position = new Vector3(100f, 0.76f, 0f);
        body.UseGravity = true;
        touchedAgainAt = Time.Elapsed;
        Watch(2.3f);

        Assert.Equal(1, pushes);
        Assert.InRange(pushedAt - touchedAgainAt, 1.98f, 2.1f);

        // 50000 x (2 up + the block's forward) for one step on 10 kg: up 200 m/s, along z 100, along x nothing.
        Assert.InRange(body.Velocity.X, -1f, 1f);
    }

    [Theory]
    [InlineData(RoadStyle.Meadow)]
    [InlineData(RoadStyle.Canyon)]
    public void A_cart_jammed_against_a_low_beam_is_pushed_on_after_two_seconds(RoadStyle style)
    {
        // Coming off a crest level into a beam at the foot of a descent, a cart's cab can meet the
        // beam square on; at full throttle it then stood there for good.
        var tile = EngineObject.Instantiate(new TileSet(style, new CargoSet())[TileNames.LowBeam], Vector3.Zero, Quaternion.Identity);
        var beam = tile.GetComponentsInChildren<BoxCollider>(includeInactive: true).Single(b => b.GameObject.Layer == TileSet.HazardLayer);
        var face = beam.Transform.Position - new Vector3(0f, 0f, beam.Size.Z / 2f);
        var cart = new GameObject("Cart") { Tag = GameTags.PLAYER };
        cart.Transform.Position = face - new Vector3(0f, 0f, 0.25f);
        var body = cart.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 10f;
            b.UseGravity = false;
        });
        cart.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));

        var pushed = false;
        for (var t = 0f; t < 2.5f && !pushed; t += _world.Frames.FrameSeconds)
        {
            body.Velocity = new Vector3(0f, 0f, 0.5f);
            _world.Frames.StepFrame();
            pushed = body.Velocity.Y > 50f;
        }

        Assert.True(pushed, $"the cart was never pushed on; it stands at {body.Position}");
    }

    [Theory]
    [InlineData(RoadStyle.Meadow, TileNames.Jump)]
    [InlineData(RoadStyle.Canyon, TileNames.Ramp)]
    public void A_cart_sitting_on_the_crest_of_a_ramp_is_pushed_on_after_two_seconds(RoadStyle style, string ramp)
    {
        // Crawling over the crest, a cart could come to rest on it with its wheels in the air on
        // both sides and no grip left to drive off with.
        var tile = EngineObject.Instantiate(new TileSet(style, new CargoSet())[ramp], Vector3.Zero, Quaternion.Identity);
        var wedge = tile.GetComponent<MeshCollider>()!;
        var top = wedge.Vertices.Max(v => v.Y);
        var crest = wedge.Vertices.Where(v => v.Y > top - 1e-3f).Average(v => v.Z);
        var cart = new GameObject("Cart") { Tag = GameTags.PLAYER };
        cart.Transform.Position = new Vector3(0f, top + 0.26f, crest);
        var body = cart.AddComponent<Rigidbody>(b => b.Mass = 10f);
        cart.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));

        var pushed = false;
        for (var t = 0f; t < 2.5f && !pushed; t += _world.Frames.FrameSeconds)
        {
            _world.Frames.StepFrame();
            pushed = body.Velocity.Y > 50f;
        }

        Assert.True(pushed, $"the cart was never pushed on; it stands at {body.Position}");
    }

    [Fact]
    public void A_bomb_wedged_under_the_cart_goes_off_after_two_seconds()
    {
        // Driven over, a rolling bomb could end up under the chassis and hold the cart up off its
        // wheels' grip for good.
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(20f, 1f, 20f));
        var bomb = EngineObject.Instantiate(new CargoSet().Bomb, new Vector3(0f, 0.33f, 0f), Quaternion.Identity);
        var cart = new GameObject("Cart") { Tag = GameTags.PLAYER };
        cart.Transform.Position = new Vector3(0f, 0.66f + 0.25f, 0f);
        cart.AddComponent<Rigidbody>(b => b.Mass = 300f);
        cart.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.5f, 2f));

        _world.Frames.StepSeconds(1.5f);
        Assert.True(bomb, "the bomb went off before two seconds under the cart");
        _world.Frames.StepSeconds(1f);
        Assert.False(bomb, "the bomb still holds the cart up");
    }
}
