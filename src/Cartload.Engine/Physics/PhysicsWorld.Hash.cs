using Cartload.Engine.Replays;

namespace Cartload.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>After each fixed step of the world and the contact callbacks it gave: where a replay takes its state checks.</summary>
    public static Action<PhysicsWorld>? Stepped { get; set; }

    /// <summary>
    /// One number for where every moving body is and how it moves: positions, rotations and both
    /// velocities bit for bit, in the order the bodies joined the world. Two runs that agree here
    /// agree on everything the physics knows.
    /// </summary>
    public ulong StateHash()
    {
        var hash = StateHasher.Start;
        var count = 0;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body is null)
            {
                continue;
            }

            count++;
            var p = body.Position;
            var q = body.Orientation;
            var v = body.Velocity;
            var w = body.AngularVelocity;
            hash = StateHasher.Add(hash, p.X, p.Y, p.Z);
            hash = StateHasher.Add(hash, q.X, q.Y, q.Z);
            hash = StateHasher.Add(hash, q.W, v.X, v.Y);
            hash = StateHasher.Add(hash, v.Z, w.X, w.Y);
            hash = StateHasher.Add(hash, w.Z, 0f, 0f);
        }

        return StateHasher.Add(hash, (ulong)count);
    }
}
