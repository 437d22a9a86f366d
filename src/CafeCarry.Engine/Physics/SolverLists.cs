using System.Reflection;
using Jitter2.Dynamics;

namespace CafeCarry.Engine;

/// <summary>
/// The solver keeps each body's contacts and connections in collections that start empty, and its
/// contact objects in a pool that starts empty, so the first contacts a body or the world ever makes (a
/// coin landing on a shelf it never touched) allocate inside a physics step. Reserving room when we create
/// the world and its bodies moves that to creation time. The solver does not expose these, so they are found
/// by name once; if a solver version names them otherwise, nothing is reserved and only the allocation comes back.
/// </summary>
internal static class SolverLists
{
    // A moving body gets what its own first contacts would make (a little more for the contacts, as coins
    // touch a few things at once); a static one room for a pile, since a floor or table holds many.
    private const int Contacts = 7, Connections = 4, PileContacts = 64, PooledContacts = 128, PooledIslands = 32;
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", Fields);
    private static readonly FieldInfo? arbiterPool = typeof(Jitter2.World).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? islandPool = typeof(Jitter2.World).GetField("islandPool", Fields);
    private static readonly FieldInfo? islandBodies = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Fields);

    public static void Reserve(RigidBody rb, bool holdsPiles = false)
    {
        if (contacts?.GetValue(rb) is HashSet<Arbiter> set) set.EnsureCapacity(holdsPiles ? PileContacts : Contacts);
        if (!holdsPiles && connections?.GetValue(rb) is List<RigidBody> list && list.Capacity < Connections) list.Capacity = Connections;
    }

    /// <summary>
    /// Fills the world's pools of contact objects and islands, which it otherwise grows one by one at every
    /// new peak of contacts or piles.
    /// </summary>
    public static void Reserve(Jitter2.World world)
    {
        if (arbiterPool?.GetValue(world) is not Stack<Arbiter> pool) return;
        try
        {
            pool.EnsureCapacity(PooledContacts * 2);
            for (int i = pool.Count; i < PooledContacts; i++) pool.Push((Arbiter)Activator.CreateInstance(typeof(Arbiter), nonPublic: true)!);
        }
        catch (MissingMethodException) { }
        if (islandPool?.GetValue(world) is not Stack<Jitter2.Collision.Island> spare) return;
        try
        {
            for (int i = spare.Count; i < PooledIslands; i++)
            {
                var island = (Jitter2.Collision.Island)Activator.CreateInstance(typeof(Jitter2.Collision.Island), nonPublic: true)!;
                if (islandBodies?.GetValue(island) is HashSet<RigidBody> members) members.EnsureCapacity(PileContacts);
                spare.Push(island);
            }
        }
        catch (MissingMethodException) { }
    }
}
