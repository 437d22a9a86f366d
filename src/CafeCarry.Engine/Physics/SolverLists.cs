using System.Reflection;
using Jitter2.Dynamics;

namespace CafeCarry.Engine;

/// <summary>
/// The solver keeps each body's contacts and connections in collections that start empty, so the first
/// contact a body ever makes (a coin landing on a shelf it never touched) allocates inside a physics step.
/// Reserving a few places when we create the body moves that to creation time. The solver does not expose
/// these collections, so they are found by name once; if a solver version names them otherwise, nothing
/// is reserved and only the allocation comes back.
/// </summary>
internal static class SolverLists
{
    private const int Places = 16;
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo? contacts = typeof(RigidBody).GetField("InternalContacts", Fields);
    private static readonly FieldInfo? connections = typeof(RigidBody).GetField("InternalConnections", Fields);

    public static void Reserve(RigidBody rb)
    {
        if (contacts?.GetValue(rb) is HashSet<Arbiter> set) set.EnsureCapacity(Places);
        if (connections?.GetValue(rb) is List<RigidBody> list && list.Capacity < Places) list.Capacity = Places;
    }
}
