using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quillmoor.Engine.Physics;

/// <summary>
/// Grows a new Jitter body's own bookkeeping once, when the body is made. Jitter starts a body's contact, constraint
/// and connection sets (and a new island's body set) empty and grows them as arbiters and joints come, so the first
/// landings of every rag doll and every floor slab they land on allocated in the middle of a fight. Each new body also
/// leaves one grown island in the world's island pool: with at least as many spare islands as bodies, Jitter never
/// makes an island of its own when a heap of bodies splits. Those sets and the pool are internal to Jitter: this is
/// the one place that reaches them.
/// </summary>
internal static class JitterBodyCapacity
{
    // A rag-doll chest holds four joints of three constraints, and lies on the floor with most of its neighbours; a
    // floor slab carries a few corpses' worth of boxes; two rag dolls in a heap make one island.
    private const int Contacts = 24;
    private const int Constraints = 16;
    private const int Connections = 32;
    private const int IslandBodies = 40;

    public static void Reserve(World world, JBody body)
    {
        var spare = new Island();
        IslandBodySet(spare).EnsureCapacity(IslandBodies);
        IslandPool(world).Push(spare);
        ContactSet(body).EnsureCapacity(Contacts);
        ConstraintSet(body).EnsureCapacity(Constraints);
        var connections = ConnectionList(body);
        if (connections.Capacity < Connections)
            connections.Capacity = Connections;
        IslandBodySet(body.Island).EnsureCapacity(IslandBodies);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionList(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodySet(Island island);
}
