using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cartload.Engine.Physics;

/// <summary>
/// Room made ahead in the library's per-body sets. A body's contacts and the bodies it touches are
/// sets that start empty and grow the first time a body touches more than ever before: in a level's
/// first seconds, a few hundred bytes in one step out of two, every level, since every level's
/// bodies are new. The library offers no capacity for them, so they are sized when the body is
/// made, while the level loads. The sets keep their members in insertion order whatever their
/// size, so the room changes nothing a step computes. (Islands need none: the library keeps them in
/// a pool, and the world is kept from level to level.)
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Contacts and neighbours a moving body has room for: a piece in a full tank touches the cart, the road and several others.</summary>
    internal const int BodyRoom = 16;

    /// <summary>Contacts a static body has room for: one per shape pair, so the road under a whole spilled load.</summary>
    internal const int StaticRoom = 128;

    private static void MakeRoom(JBody body)
    {
        if (body.MotionType == MotionType.Static)
        {
            ContactsOf(body).EnsureCapacity(StaticRoom);
            return;
        }

        ContactsOf(body).EnsureCapacity(BodyRoom);
        var neighbours = ConnectionsOf(body);
        neighbours.Capacity = Math.Max(neighbours.Capacity, BodyRoom);
    }

    // The fields behind the library's read-only views (Jitter2 2.13); a version without them fails
    // here at once, in every test that makes a body.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);
}
