using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Undercroft.Engine;

/// <summary>
/// Copies an object tree with every component's field values. References into the copied tree are
/// re-pointed at the copy's own objects and components; references outside are kept; lists,
/// arrays, dictionaries, sets, queues and stacks become new ones (keeping their comparers), with
/// their elements re-pointed the same way. Delegates bound to a component of the tree are bound to
/// its copy. The copy is not in any scene yet.
/// </summary>
internal static class Copier
{
    private sealed class FieldPlan
    {
        public required FieldInfo[] Fields;     // every reference-typed field that may need a new value
        public required FieldInfo[] Reset;      // [NotCopied]: takes a fresh component's value
        public required Component? Pristine;    // a fresh instance for [NotCopied] defaults, when constructible
        /// <summary>Fixes every field of a copy in one compiled pass (Reset, then Fields); null: field by field.</summary>
        public required Action<Component, Component?, Dictionary<object, object>>? Compiled;
    }

    private static readonly ConcurrentDictionary<Type, FieldPlan> plans = new();
    private static readonly ConcurrentDictionary<Type, Func<object, Dictionary<object, object>, object>?> cloners = new();
    private static readonly MethodInfo cloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly Func<object, object> memberwiseClone = cloneMethod.CreateDelegate<Func<object, object>>();

    /// <summary>Copies the tree; <paramref name="map"/> (empty) is used for the copy's bookkeeping and left empty.</summary>
    public static SceneObject Copy(SceneObject source, Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            var copy = CopyTree(source, null, map, isRoot: true);
            foreach (var (src, dst) in map)
                if (src is Component && dst is Component dc) FixUp(dc, map);
            return copy;
        }
        finally { map.Clear(); } // holds the template and the copy: not kept past the copy
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map, bool isRoot)
    {
        var o = new SceneObject(isRoot ? src.Name + "(Clone)" : src.Name) { Tag = src.Tag };
        o.SetLayerRaw(src.Layer);
        o.SetActiveRaw(src.ActiveSelf);
        if (isRoot) o.SetPlacementRaw(src.Position, src.Rotation, src.LossyScale);
        else o.SetPlacementRaw(src.LocalPosition, src.LocalRotation, src.LocalScale);
        map[src] = o;
        parent?.AddChildRaw(o);
        foreach (var c in src.components)
        {
            if (c.Removed) continue;
            var cc = (Component)memberwiseClone(c);
            cc.Object = null!;
            cc.ResetEngineState();
            o.components.Add(cc);
            o.HadPhysics |= cc is Collider or Body;
            cc.Object = o;
            map[c] = cc;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyTree(src.GetChild(i), o, map, isRoot: false);
        return o;
    }

    private static void FixUp(Component c, Dictionary<object, object> map)
    {
        var plan = plans.GetOrAdd(c.GetType(), Plan);
        if (plan.Compiled is { } compiled) { compiled(c, plan.Pristine, map); return; }
        foreach (var f in plan.Reset) f.SetValue(c, Fresh(f, plan.Pristine, f.GetValue(c)));
        foreach (var f in plan.Fields)
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            var nv = CopyValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>The value a copy holds for a value of the original: re-pointed, cloned, or the same.</summary>
    private static object CopyValue(object v, Dictionary<object, object> map)
    {
        // Only objects and components are ever mapped, and neither is cloned.
        if (v is SceneObject or Component) return map.TryGetValue(v, out var mapped) ? mapped : v;
        if (v is Delegate d) return Rebind(d, map);
        var cloner = cloners.GetOrAdd(v.GetType(), ClonerFor);
        return cloner is null ? v : cloner(v, map);
    }

    private static T Copy<T>(T e, Dictionary<object, object> map) => e is null || typeof(T).IsValueType ? e : (T)CopyValue(e, map);

    private static Delegate Rebind(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i].Target;
            if (t is not null && map.TryGetValue(t, out var nt))
            {
                list[i] = Delegate.CreateDelegate(d.GetType(), nt, list[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(list)! : d;
    }

    // One cloner per collection type, built once; other types are kept as they are.
    private static Func<object, Dictionary<object, object>, object>? ClonerFor(Type t)
    {
        string? helper = null;
        Type[] args;
        if (t.IsArray && t.GetArrayRank() > 1) return static (v, _) => ((Array)v).Clone(); // grids: new, elements as they are
        if (IsPart(t)) return ClonePart(t);
        if (t.IsArray) { helper = nameof(CloneArray); args = new[] { t.GetElementType()! }; }
        else if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            args = t.GetGenericArguments();
            if (g == typeof(List<>)) helper = nameof(CloneList);
            else if (g == typeof(HashSet<>)) helper = nameof(CloneSet);
            else if (g == typeof(Dictionary<,>)) helper = nameof(CloneDictionary);
            else if (g == typeof(Queue<>)) helper = nameof(CloneQueue);
            else if (g == typeof(Stack<>)) helper = nameof(CloneStack);
        }
        else return null;
        if (helper is null) return null;
        var m = typeof(Copier).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(args);
        return m.CreateDelegate<Func<object, Dictionary<object, object>, object>>();
    }

    private static bool IsPart(Type t) => t.IsDefined(typeof(ComponentPartAttribute), inherit: false);

    /// <summary>A part's copy: its own fields re-pointed and cloned as a component's are.</summary>
    private static Func<object, Dictionary<object, object>, object> ClonePart(Type t)
    {
        var fields = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !AlwaysKept(f.FieldType)) fields.Add(f);
        var refs = fields.ToArray();
        return (v, map) =>
        {
            var n = memberwiseClone(v);
            foreach (var f in refs)
            {
                if (f.GetValue(n) is not { } fv) continue;
                var nv = CopyValue(fv, map);
                if (!ReferenceEquals(nv, fv)) f.SetValue(n, nv);
            }
            return n;
        };
    }

    private static object CloneArray<T>(object src, Dictionary<object, object> map)
    {
        var a = (T[])src;
        var n = new T[a.Length];
        for (int i = 0; i < a.Length; i++) n[i] = Copy(a[i], map);
        return n;
    }

    private static object CloneList<T>(object src, Dictionary<object, object> map)
    {
        var l = (List<T>)src;
        var n = new List<T>(l.Count);
        foreach (var e in l) n.Add(Copy(e, map));
        return n;
    }

    private static object CloneSet<T>(object src, Dictionary<object, object> map)
    {
        var s = (HashSet<T>)src;
        var n = new HashSet<T>(s.Comparer);
        foreach (var e in s) n.Add(Copy(e, map));
        return n;
    }

    private static object CloneDictionary<K, V>(object src, Dictionary<object, object> map) where K : notnull
    {
        var d = (Dictionary<K, V>)src;
        var n = new Dictionary<K, V>(d.Count, d.Comparer);
        foreach (var (k, v) in d) n[Copy(k, map)] = Copy(v, map);
        return n;
    }

    private static object CloneQueue<T>(object src, Dictionary<object, object> map)
    {
        var n = new Queue<T>();
        foreach (var e in (Queue<T>)src) n.Enqueue(Copy(e, map));
        return n;
    }

    private static object CloneStack<T>(object src, Dictionary<object, object> map)
    {
        var s = (Stack<T>)src;
        var items = s.ToArray(); // top first
        var n = new Stack<T>(items.Length);
        for (int i = items.Length - 1; i >= 0; i--) n.Push(Copy(items[i], map));
        return n;
    }

    /// <summary>
    /// What a [NotCopied] field starts as in a copy: the value a freshly built component has, with
    /// collections new and empty (never shared, never null where the class expects one).
    /// </summary>
    private static object? Fresh(FieldInfo f, Component? pristine, object? current)
    {
        if (f.FieldType.IsValueType)
            return pristine is not null ? f.GetValue(pristine) : Activator.CreateInstance(f.FieldType);
        return FreshReference(pristine is not null ? f.GetValue(pristine) : current);
    }

    /// <summary><see cref="Fresh"/> of a reference-typed field, given the pristine value (or the current one when there is no pristine instance).</summary>
    private static object? FreshReference(object? model)
    {
        if (model is null) return null;
        var t = model.GetType();
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, ((Array)model).Length);
        if (model is ICollection && t.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(t);
        return null; // handles and other per-instance objects
    }

    private static FieldPlan Plan(Type t)
    {
        var fields = new List<FieldInfo>(); var reset = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null) { reset.Add(f); continue; }
                if (!f.FieldType.IsValueType && !AlwaysKept(f.FieldType)) fields.Add(f);
            }
        }
        Component? pristine = null;
        if (reset.Count > 0 && !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            try { pristine = (Component)ctor.Invoke(null); }
            catch (TargetInvocationException) { pristine = null; }
        }
        FieldInfo[] all = fields.ToArray(), resets = reset.ToArray();
        return new FieldPlan { Fields = all, Reset = resets, Pristine = pristine, Compiled = Compile(t, all, resets, pristine is not null) };
    }

    /// <summary>A sealed type no copy ever maps, clones or rebinds (a string, a sound, a picture): such fields keep their value.</summary>
    private static bool AlwaysKept(Type t) =>
        t == typeof(string) || (t.IsSealed && !t.IsArray && !t.IsGenericType && !typeof(Delegate).IsAssignableFrom(t)
                                && t != typeof(SceneObject) && !typeof(Component).IsAssignableFrom(t) && !IsPart(t));

    private static object? CopyReference(object? v, Dictionary<object, object> map) => v is null ? null : CopyValue(v, map);

    /// <summary>
    /// One method per component type doing what the field-by-field pass does: reflection on every
    /// field of every copy would build an accessor per field as the game runs. Null (the pass stays
    /// field by field) for a field type it does not handle.
    /// </summary>
    private static Action<Component, Component?, Dictionary<object, object>>? Compile(Type t, FieldInfo[] fields, FieldInfo[] reset, bool pristine)
    {
        foreach (var f in fields.Concat(reset))
            if (f.FieldType.IsPointer || f.FieldType.IsFunctionPointer || f.FieldType.IsByRefLike || f.FieldType.ContainsGenericParameters) return null;
        var dm = new DynamicMethod("CopyFields_" + t.Name, null, new[] { typeof(Component), typeof(Component), typeof(Dictionary<object, object>) }, typeof(Copier).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var flags = BindingFlags.Static | BindingFlags.NonPublic;
        foreach (var f in reset)
        {
            var owner = f.DeclaringType!;
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, owner);
            if (f.FieldType.IsValueType)
            {
                if (pristine) { il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, owner); il.Emit(OpCodes.Ldfld, f); }
                else { var d = il.DeclareLocal(f.FieldType); il.Emit(OpCodes.Ldloca, d); il.Emit(OpCodes.Initobj, f.FieldType); il.Emit(OpCodes.Ldloc, d); }
            }
            else
            {
                il.Emit(pristine ? OpCodes.Ldarg_1 : OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, owner);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Call, typeof(Copier).GetMethod(nameof(FreshReference), flags)!);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, f.DeclaringType!);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(OpCodes.Call, typeof(Copier).GetMethod(nameof(CopyReference), flags)!);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<Component, Component?, Dictionary<object, object>>>();
    }
}
