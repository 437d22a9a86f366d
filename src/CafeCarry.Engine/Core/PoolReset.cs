using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CafeCarry.Engine;

/// <summary>
/// Puts a pooled copy back into its template's state in place, allocating nothing: every field of every
/// component is copied from the template's counterpart by a compiled copier per type, references into the
/// template's tree go to the copy's own parts through the map the first spawn made, and the copy's own
/// lists, dictionaries, sets, arrays and plain [Serializable] objects are refilled from the template's.
/// What the copy made for itself meanwhile (where the template holds null) is dropped, as a new copy would
/// not have it; the engine components reset their private state in their clone callback as for any copy.
/// A field marked [NotCopied] is the exception: never copied (a new copy starts with it empty), a reused
/// copy keeps its own, so a component can keep what it built for itself (a routine handle, scratch objects).
/// </summary>
internal static class PoolReset
{
    private delegate void Copier(object src, object dst, Dictionary<object, object> map);
    private delegate void Refiller(object src, object dst, Dictionary<object, object> map);

    private static readonly ConcurrentDictionary<Type, Copier> componentCopiers = new();
    private static readonly ConcurrentDictionary<Type, Copier> plainCopiers = new();
    private static readonly ConcurrentDictionary<Type, Refiller?> refillers = new();

    [ThreadStatic] private static List<Component>? resetScratch;

    /// <summary>Same components of the same types and the same number of children, all the way down.</summary>
    internal static bool SameShape(SceneObject template, SceneObject copy)
    {
        var tc = template.components;
        var cc = copy.components;
        if (tc.Count != cc.Count) return false;
        for (int i = 0; i < tc.Count; i++)
            if (tc[i].GetType() != cc[i].GetType()) return false;
        var tk = template.Transform.children;
        var ck = copy.Transform.children;
        if (tk.Count != ck.Count) return false;
        for (int i = 0; i < tk.Count; i++)
            if (!SameShape(tk[i].SceneObject, ck[i].SceneObject)) return false;
        return true;
    }

    /// <summary>Compiles what resetting this copy will need, so its first reuse in play builds nothing.</summary>
    internal static void Prepare(SceneObject copy, Dictionary<object, object> map)
    {
        PrepareTree(copy);
        foreach (var key in map.Keys)
            if (key is not EngineObject && key is not Delegate) refillers.GetOrAdd(key.GetType(), static t => MakeRefiller(t));
    }

    private static void PrepareTree(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is not Pooled) CopierFor(comps[i].GetType());
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) PrepareTree(ch[i].SceneObject);
    }

    internal static void Reset(SceneObject template, SceneObject copy, Dictionary<object, object> map)
    {
        var pending = resetScratch ??= new List<Component>(16);
        pending.Clear();
        ResetTree(template, copy, map, pending);
        // As after a fresh copy: every field first, then the components' own clone callbacks.
        for (int i = 0; i < pending.Count; i++)
        {
            try { pending[i].OnCloned(); }
            catch (Exception e) { if (Runtime.HasCurrent) Runtime.Current.ReportException(e); else throw; }
        }
        pending.Clear();
    }

    private static void ResetTree(SceneObject t, SceneObject o, Dictionary<object, object> map, List<Component> pending)
    {
        o.Name = t.Name;
        o.Tag = t.Tag;
        o.Layer = t.Layer;
        o.activeSelfFlag = t.activeSelfFlag;
        o.activeInHierarchyCached = false;
        o.destroyed = false;
        o.scene = null;
        o.Transform.SetLocalPositionAndRotation(t.Transform.LocalPosition, t.Transform.LocalRotation);
        o.Transform.LocalScale = t.Transform.LocalScale;
        var tc = t.components;
        var oc = o.components;
        for (int i = 0; i < oc.Count; i++)
        {
            var c = oc[i];
            c.ResetForReuse(tc[i].Enabled);
            // The pool's own link keeps its template, map and count of lives.
            if (c is Pooled) continue;
            CopierFor(c.GetType())(tc[i], c, map);
            pending.Add(c);
        }
        var tk = t.Transform.children;
        var ok = o.Transform.children;
        for (int i = 0; i < ok.Count; i++) ResetTree(tk[i].SceneObject, ok[i].SceneObject, map, pending);
    }

    private static Copier CopierFor(Type type) => componentCopiers.GetOrAdd(type, static t => Build(t, typeof(Component)));

    private static Copier PlainCopierFor(Type type) => plainCopiers.GetOrAdd(type, static t => Build(t, typeof(object)));

    /// <summary>Compiles the field-by-field copy of one type (its own fields and its bases' up to <paramref name="stopAt"/>).</summary>
    private static Copier Build(Type type, Type stopAt)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        for (var k = type; k != null && k != stopAt && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsPointer || ft.IsByRefLike) continue;
                // [NotCopied]: what the copy made for itself to keep (cached handles, scratch objects) stays with it.
                if (stopAt == typeof(Component) && f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                var from = Expression.Field(s, f);
                var to = Expression.Field(d, f);
                if (!ObjectCloner.NeedsVisit(ft))
                {
                    if (!f.IsInitOnly) body.Add(Expression.Assign(to, from));
                }
                else if (ft.IsValueType)
                {
                    if (!f.IsInitOnly)
                        body.Add(Expression.Assign(to, Expression.Call(typeof(PoolReset).GetMethod(nameof(CopyStruct), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft), from, map)));
                }
                else if (f.IsInitOnly)
                {
                    // A readonly collection is the copy's own for good: refilled where it stands.
                    body.Add(Expression.Call(typeof(PoolReset).GetMethod(nameof(RefillReadonly), BindingFlags.Static | BindingFlags.NonPublic)!,
                        Expression.Convert(from, typeof(object)), Expression.Convert(to, typeof(object)), map));
                }
                else
                {
                    body.Add(Expression.Assign(to, Expression.Convert(
                        Expression.Call(typeof(PoolReset).GetMethod(nameof(ResetRef), BindingFlags.Static | BindingFlags.NonPublic)!,
                            Expression.Convert(from, typeof(object)), map), ft)));
                }
            }
        }
        return Expression.Lambda<Copier>(Expression.Block(new[] { s, d }, body), src, dst, map).Compile();
    }

    /// <summary>The copy's counterpart of a template's reference (its contents refilled), or the shared reference itself.</summary>
    private static object? ResetRef(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        if (!map.TryGetValue(value, out var mine)) return value; // an asset or service shared with the template
        if (value is not EngineObject && value is not Delegate) Refill(value, mine, map);
        return mine;
    }

    private static void RefillReadonly(object? value, object? current, Dictionary<object, object> map)
    {
        if (value is null || current is null || ReferenceEquals(value, current)) return;
        if (map.TryGetValue(value, out var mine) && ReferenceEquals(mine, current)) Refill(value, current, map);
    }

    private static void Refill(object src, object dst, Dictionary<object, object> map)
    {
        var refill = refillers.GetOrAdd(src.GetType(), static t => MakeRefiller(t));
        refill?.Invoke(src, dst, map);
    }

    private static Refiller? MakeRefiller(Type t)
    {
        string? name = null;
        Type[] args = Type.EmptyTypes;
        if (t.IsArray && t.GetArrayRank() == 1) { name = nameof(RefillArray); args = new[] { t.GetElementType()! }; }
        else if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            args = t.GetGenericArguments();
            if (def == typeof(List<>)) name = nameof(RefillList);
            else if (def == typeof(Dictionary<,>)) name = nameof(RefillDictionary);
            else if (def == typeof(HashSet<>)) name = nameof(RefillSet);
            else if (def == typeof(Queue<>)) name = nameof(RefillQueue);
            else if (def == typeof(Stack<>)) name = nameof(RefillStack);
        }
        if (name != null)
        {
            var m = typeof(PoolReset).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
            return (Refiller)Delegate.CreateDelegate(typeof(Refiller), m);
        }
        if (t.IsClass && t.IsDefined(typeof(SerializableAttribute), false))
        {
            var copier = PlainCopierFor(t);
            return (s, d, map) => copier(s, d, map);
        }
        return null;
    }

    private static T Elem<T>(T value, Dictionary<object, object> map)
    {
        if (typeof(T).IsValueType) return ObjectCloner.NeedsVisit(typeof(T)) ? CopyStruct(value, map) : value;
        return (T)ResetRef(value, map)!;
    }

    private static void RefillList<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (List<T>)src;
        var d = (List<T>)dst;
        d.Clear();
        if (typeof(T).IsValueType && !ObjectCloner.NeedsVisit(typeof(T))) { d.AddRange(s); return; }
        for (int i = 0; i < s.Count; i++) d.Add(Elem(s[i], map));
    }

    private static void RefillArray<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (T[])src;
        var d = (T[])dst;
        int n = Math.Min(s.Length, d.Length);
        for (int i = 0; i < n; i++) d[i] = Elem(s[i], map);
    }

    private static void RefillDictionary<TKey, TValue>(object src, object dst, Dictionary<object, object> map) where TKey : notnull
    {
        var s = (Dictionary<TKey, TValue>)src;
        var d = (Dictionary<TKey, TValue>)dst;
        d.Clear();
        foreach (var kv in s) d[Elem(kv.Key, map)] = Elem(kv.Value, map);
    }

    private static void RefillSet<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (HashSet<T>)src;
        var d = (HashSet<T>)dst;
        d.Clear();
        foreach (var v in s) d.Add(Elem(v, map));
    }

    private static void RefillQueue<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (Queue<T>)src;
        var d = (Queue<T>)dst;
        d.Clear();
        foreach (var v in s) d.Enqueue(Elem(v, map));
    }

    private static void RefillStack<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (Stack<T>)src;
        var d = (Stack<T>)dst;
        d.Clear();
        var items = s.ToArray(); // top first; rare enough to allocate
        for (int i = items.Length - 1; i >= 0; i--) d.Push(Elem(items[i], map));
    }

    /// <summary>A struct holding references: the template's value as it stands when it is all zero (the usual case), else redirected.</summary>
    private static T CopyStruct<T>(T value, Dictionary<object, object> map)
    {
        if (IsZero(ref value)) return value;
        return (T)ObjectCloner.TranslateForReset(value!, map);
    }

    private static bool IsZero<T>(ref T value)
    {
        ref byte b = ref Unsafe.As<T, byte>(ref value);
        int n = Unsafe.SizeOf<T>();
        for (int i = 0; i < n; i++)
            if (Unsafe.Add(ref b, i) != 0) return false;
        return true;
    }
}
