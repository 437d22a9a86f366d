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
    private static readonly FieldInfo? arbiterTable = typeof(Jitter2.World).GetField("arbiters", Fields);
    private static readonly FieldInfo? movedProxies = typeof(Jitter2.Collision.DynamicTree).GetField("movedProxies", Fields);
    // A body of a pile touches a few others and what it lies on.
    private const int ContactsPerBody = 4, IslandMembers = 8, MaxPooledContacts = 4096;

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
        if (!FillArbiters(world, PooledContacts * 2, PooledContacts)) return;
        FillIslands(world, 0, PooledIslands, PileContacts);
    }

    // The pool of contact objects with room for capacity and count of them in it; false when the solver names it otherwise.
    private static bool FillArbiters(Jitter2.World world, int capacity, int count)
    {
        if (arbiterPool?.GetValue(world) is not Stack<Arbiter> pool) return false;
        try
        {
            pool.EnsureCapacity(capacity);
            for (int i = pool.Count; i < count; i++) pool.Push((Arbiter)Activator.CreateInstance(typeof(Arbiter), nonPublic: true)!);
        }
        catch (MissingMethodException) { }
        return true;
    }

    // Spare islands up to count, each with room for members bodies.
    private static void FillIslands(Jitter2.World world, int capacity, int count, int members)
    {
        if (islandPool?.GetValue(world) is not Stack<Jitter2.Collision.Island> spare) return;
        try
        {
            spare.EnsureCapacity(capacity);
            for (int i = spare.Count; i < count; i++)
            {
                var island = (Jitter2.Collision.Island)Activator.CreateInstance(typeof(Jitter2.Collision.Island), nonPublic: true)!;
                if (islandBodies?.GetValue(island) is HashSet<RigidBody> set) set.EnsureCapacity(members);
                spare.Push(island);
            }
        }
        catch (MissingMethodException) { }
    }

    /// <summary>
    /// Room in the solver for <paramref name="bodies"/> moving bodies among <paramref name="shapes"/> shapes all alive
    /// at once: its contact table and pool, its spare islands and its list of shapes moved in a step, each of which it
    /// otherwise grows in the middle of a step at every new peak.
    /// </summary>
    public static void ReserveFor(Jitter2.World world, int bodies, int shapes)
    {
        int contacts = Math.Min(bodies * ContactsPerBody + shapes, MaxPooledContacts);
        if (arbiterTable?.GetValue(world) is { } table &&
            table.GetType().GetField("dictionaries", Fields)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards && shards.Length > 0)
            foreach (var d in shards) d.EnsureCapacity(contacts / shards.Length + ContactsPerBody);
        FillArbiters(world, contacts, contacts / 2);
        FillIslands(world, bodies + PooledIslands, bodies, IslandMembers);
        if (movedProxies?.GetValue(world.DynamicTree) is { } moved && moved.GetType().GetField("array", Fields) is { } arrayField &&
            arrayField.GetValue(moved) is Array array && array.Length < shapes)
        {
            // The bag's own growth copies its items over: the same, done now, to a size it need not reach again.
            var bigger = Array.CreateInstance(array.GetType().GetElementType()!, shapes);
            Array.Copy(array, bigger, array.Length);
            arrayField.SetValue(moved, bigger);
        }
    }
}
