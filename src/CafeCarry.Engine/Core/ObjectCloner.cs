/*
 * Builds a second object tree in two passes that share one map from source to copy. CopyTree first
 * makes the objects, transforms and components and records each pair; the components are raw
 * clones that still hold the source's references. FixFields then sends those references through
 * Translate, which finds them in the map, copies them deeply or keeps them. OnCloned runs last,
 * when the whole copy is linked. Field lists found by reflection are cached per type, while the
 * map belongs to one clone call or to the caller that passed it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace CafeCarry.Engine;

/// <summary>
/// Copies an object tree with its components and their field values. References that point into the
/// copied tree (objects, transforms, components, delegates bound to them) are redirected to the copy;
/// references outside it are kept. References held inside structs (tuples, custom structs, also in
/// arrays and lists of them) are redirected too. Arrays, lists, dictionaries, sets, queues, stacks and
/// [Serializable] plain classes are copied deeply; other reference types (meshes, materials, definitions)
/// are shared. A lambda that captured locals together with something of the copied tree cannot be
/// redirected (its captured variables are shared with the original) and the spawn is refused with an
/// <see cref="InvalidOperationException"/>; bind such callbacks to a method of the component instead.
/// A component's [NotCopied] fields are not copied: the copy starts with them empty.
/// </summary>
internal static class ObjectCloner
{
    private sealed class FieldPlan
    {
        public FieldInfo[] Fields = Array.Empty<FieldInfo>();
        /// <summary>[NotCopied] fields: left empty in the copy (its own to build).</summary>
        public FieldInfo[] Cleared = Array.Empty<FieldInfo>();
    }

    private static readonly ConcurrentDictionary<Type, FieldPlan> plans = new();
    private static readonly ConcurrentDictionary<Type, FieldPlan> structPlans = new();
    private static readonly ConcurrentDictionary<Type, bool> structHasRefs = new();
    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// A caller that passes its own map gets it filled with the source-to-copy pairs, which
    /// TranslateForReset can use later. A map made here compares by reference, so two equal but
    /// separate objects get separate copies.
    /// </summary>
    public static SceneObject Clone(SceneObject source, Dictionary<object, object>? map)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pending = new List<Component>();
        var copy = CopyTree(source, map, pending);
        // Waits until the whole tree is in the map: a parent's component may refer to a child that
        // CopyTree reaches only later, and an engine object missing from the map is kept as a
        // reference to the source.
        foreach (var c in pending) FixFields(c, map);
        foreach (var c in pending)
        {
            // With a current runtime a throwing OnCloned is reported and the remaining components
            // still get their call; without one the exception leaves Clone.
            try { c.OnCloned(); }
            catch (Exception e) { if (Runtime.HasCurrent) Runtime.Current.ReportException(e); else throw; }
        }
        return copy;
    }

    /// <summary>
    /// Adds components and children in source order and skips destroyed ones. A skipped one gets no
    /// map entry, so a field that refers to it keeps the source's reference.
    /// </summary>
    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<Component> pending)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;

        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneRaw();
            // The raw clone carries the source's callback slots and lifecycle flags; a slot left
            // at 0 or more would make CallbackList.Add take the copy for already listed. This also
            // nulls the owner, so it has to come before the next line.
            cc.ResetBookkeeping();
            cc.owner = dst;
            dst.components.Add(cc);
            map[c] = cc;
            pending.Add(cc);
        }
        var ch = src.Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (ch[i].SceneObject.destroyed) continue;
            var childCopy = CopyTree(ch[i].SceneObject, map, pending);
            childCopy.Transform.parent = dst.Transform;
            dst.Transform.children.Add(childCopy.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Base types are walked one by one because GetFields does not return the private fields of a
    /// base class. The walk stops at Component, whose bookkeeping CopyTree has already reset. A
    /// field left out of both lists keeps the value the raw clone gave it.
    /// </summary>
    private static FieldPlan PlanFor(Type type) => plans.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        var cleared = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) { if (!f.IsInitOnly) cleared.Add(f); continue; }
                if (f.IsInitOnly && f.FieldType.IsValueType && !StructHasReferences(f.FieldType)) continue;
                if (NeedsVisit(f.FieldType)) list.Add(f);
            }
        }
        return new FieldPlan { Fields = list.ToArray(), Cleared = cleared.ToArray() };
    });

    /// <summary>
    /// Decides whether the raw clone's value is enough. An int[] field is visited, since the copy
    /// needs its own array, but its int elements are not.
    /// </summary>
    internal static bool NeedsVisit(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) return false;
        if (t.IsPointer) return false;
        if (t.IsValueType) return StructHasReferences(t); // vectors, colours and other plain structs are copied by value
        return true;
    }

    /// <summary>Whether a struct holds, at any depth, a reference field that might point into the copied tree.</summary>
    private static bool StructHasReferences(Type t) => structHasRefs.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPointer || ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            // A tuple of an int and a Component gives true through its second item; a struct of
            // three floats gives false. The recursion ends because a struct cannot contain itself.
            if (!ft.IsValueType || StructHasReferences(ft)) return true;
        }
        return false;
    });

    /// <summary>Redirects the references inside a boxed struct; the box is a private copy, changed in place.</summary>
    private static object TranslateStruct(object boxed, Dictionary<object, object> map)
    {
        var plan = structPlans.GetOrAdd(boxed.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (NeedsVisit(f.FieldType)) list.Add(f);
            return new FieldPlan { Fields = list.ToArray() };
        });
        foreach (var f in plan.Fields)
        {
            var v = f.GetValue(boxed);
            if (v == null) continue;
            var nv = Translate(v, map);
            // A nested struct is changed inside the box that GetValue made and comes back as that
            // same box, so comparing references shows no change. It is written back regardless, or
            // the redirected references would be lost.
            if (!ReferenceEquals(nv, v) || nv is ValueType) f.SetValue(boxed, nv);
        }
        return boxed;
    }

    private static void FixFields(object target, Dictionary<object, object> map)
    {
        var plan = PlanFor(target.GetType());
        foreach (var f in plan.Cleared) f.SetValue(target, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var f in plan.Fields)
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Translate(v, map);
            if (!ReferenceEquals(nv, v) || nv is ValueType) f.SetValue(target, nv);
        }
    }

    /// <summary>
    /// The order of the tests matters. Structs go first, as a box has no identity worth looking up.
    /// The map comes before any copying, so a list held by two fields of the tree becomes one
    /// shared list in the copy, and a cycle ends at the entry already made.
    /// </summary>
    private static object? Translate(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (value.GetType().IsValueType)
            return StructHasReferences(value.GetType()) ? TranslateStruct(value, map) : value;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case EngineObject:
                return value; // outside the copied tree: keep
            case string:
                return value;
            case Delegate d:
                return TranslateDelegate(d, map);
            case Array a:
            {
                var et = a.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, a.Length);
                // Entered before the elements are filled, here and for the collections below, so
                // an element that leads back to this array finds the copy instead of recursing
                // forever.
                map[a] = copy;
                bool visit = NeedsVisit(et) || et == typeof(object);
                for (int i = 0; i < a.Length; i++) copy.SetValue(visit ? Translate(a.GetValue(i), map) : a.GetValue(i), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, src.Count)!;
                map[value] = copy;
                bool visit = NeedsVisit(type.GetGenericArguments()[0]);
                foreach (var item in src) copy.Add(visit ? Translate(item, map) : item);
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)value;
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                map[value] = copy;
                // Keys are translated as well: a table keyed by components of the tree ends up
                // keyed by their copies.
                foreach (DictionaryEntry e in src) copy[Translate(e.Key, map)!] = Translate(e.Value, map);
                return copy;
            }
            if (def == typeof(Queue<>))
            {
                var copy = Activator.CreateInstance(type)!;
                map[value] = copy;
                var enqueue = type.GetMethod("Enqueue")!;
                foreach (var item in (IEnumerable)value) enqueue.Invoke(copy, new[] { Translate(item, map) });
                return copy;
            }
            if (def == typeof(Stack<>))
            {
                var copy = Activator.CreateInstance(type)!;
                map[value] = copy;
                var items = new List<object?>();
                foreach (var item in (IEnumerable)value) items.Add(Translate(item, map)); // top first
                var push = type.GetMethod("Push")!;
                // Pushed from the end of the list: a stack filled with 1, 2, 3 is read as 3, 2, 1
                // and pushed as 1, 2, 3, so 3 is on top again.
                for (int i = items.Count - 1; i >= 0; i--) push.Invoke(copy, new[] { items[i] });
                return copy;
            }
            if (def == typeof(HashSet<>))
            {
                var copy = Activator.CreateInstance(type)!;
                map[value] = copy;
                var add = type.GetMethod("Add")!;
                foreach (var item in (IEnumerable)value) add.Invoke(copy, new[] { Translate(item, map) });
                return copy;
            }
        }
        // A derived class must carry the attribute itself to be copied. The clone is shallow and
        // runs no constructor; FixPlain then replaces the references in it.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsValueType && type.IsClass)
        {
            var copy = memberwiseClone.Invoke(value, null)!;
            map[value] = copy;
            FixPlain(copy, map);
            return copy;
        }
        return value; // shared asset or service
    }

    /// <summary>
    /// Works like FixFields, but the walk takes in every base class below object, and [NotCopied]
    /// has no effect here.
    /// </summary>
    private static void FixPlain(object target, Dictionary<object, object> map)
    {
        var plan = plans.GetOrAdd(target.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            for (var k = t; k != null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (NeedsVisit(f.FieldType)) list.Add(f);
            return new FieldPlan { Fields = list.ToArray() };
        });
        foreach (var f in plan.Fields)
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = Translate(v, map);
            if (!ReferenceEquals(nv, v) || nv is ValueType) f.SetValue(target, nv);
        }
    }

    /// <summary>A boxed struct with its references redirected through <paramref name="map"/> (a pooled copy's reset).</summary>
    internal static object TranslateForReset(object boxed, Dictionary<object, object> map) => Translate(boxed, map)!;

    private static Delegate TranslateDelegate(Delegate d, Dictionary<object, object> map)
    {
        var copy = RedirectDelegate(d, map);
        // Remembered, so a pooled copy's reset finds its own delegate for the template's.
        if (!ReferenceEquals(copy, d)) map[d] = copy;
        return copy;
    }

    /// <summary>
    /// A multicast delegate is taken apart because each part has its own target: a handler on a
    /// copied component moves to the copy, while one on an outside service stays. The parts are
    /// combined again in their call order.
    /// </summary>
    private static Delegate RedirectDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        if (list.Length > 1)
        {
            Delegate? combined = null;
            foreach (var part in list) combined = Delegate.Combine(combined, RedirectDelegate(part, map));
            return combined!;
        }
        // A lambda that captures only its component is compiled to a method of that component, so
        // it is redirected here like a named method.
        if (d.Target != null && map.TryGetValue(d.Target, out var newTarget))
            return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
        // A closure that holds nothing of the tree passes and stays shared by source and copy.
        // During Clone the refusal comes before any OnCloned has run.
        if (d.Target != null && IsClosure(d.Target.GetType()) && ClosureReachesTree(d.Target, map, 0))
            throw new InvalidOperationException(
                $"Cannot spawn a copy: the callback {d.Method.Name} captures local variables together with an object of the copied tree, " +
                "and the copy would still call into the original. Bind the callback to a method of a component instead.");
        return d;
    }

    private static bool IsClosure(Type t) =>
        t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);

    /// <summary>Whether a compiler-made closure (or one it chains to) holds an object, transform or component of the copied tree.</summary>
    private static bool ClosureReachesTree(object closure, Dictionary<object, object> map, int depth)
    {
        // Closures at depths 0 to 8 are searched, nine in a chain; the limit also ends a cycle of
        // closures.
        if (depth > 8) return false;
        foreach (var f in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsValueType && !StructHasReferences(f.FieldType)) continue;
            var v = f.GetValue(closure);
            if (v == null) continue;
            if (v is EngineObject && map.ContainsKey(v)) return true;
            if (IsClosure(v.GetType()) && ClosureReachesTree(v, map, depth + 1)) return true;
        }
        return false;
    }
}
