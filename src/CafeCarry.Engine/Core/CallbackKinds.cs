/*
 * Works out which of the virtual callbacks a component type really overrides, as a set of flag
 * bits. Component.Kinds asks CallbackTable once per instance; the table finds the answer by
 * reflection and keeps it per type in a concurrent cache. OnCreate, OnEnable, OnDisable and
 * OnDestroyed have no bit, so overriding those is not reported here.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CafeCarry.Engine;

[Flags]
internal enum CallbackKinds
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    PhysicsStep = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    Start = 64,
}

/// <summary>Which callbacks a component type overrides, found once per type.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> cache = new();

    public static CallbackKinds Of(Type t) => cache.GetOrAdd(t, static type =>
    {
        var k = CallbackKinds.None;
        if (Overrides(type, nameof(Component.OnUpdate))) k |= CallbackKinds.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) k |= CallbackKinds.LateUpdate;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) k |= CallbackKinds.PhysicsStep;
        if (Overrides(type, nameof(Component.OnTriggerEnter))) k |= CallbackKinds.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay))) k |= CallbackKinds.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit))) k |= CallbackKinds.TriggerExit;
        if (Overrides(type, nameof(Component.OnStart))) k |= CallbackKinds.Start;
        return k;
    });

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition tells an override from a method that only hides the callback: a
            // hiding method is its own base definition, declared outside Component, so it does not
            // count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
