using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Undercroft.Engine;

/// <summary>
/// Copies an object tree with every component's field values. References into the copied tree are
/// re-pointed at the copy's own objects and components; references outside are kept; lists and
/// arrays become new ones. The copy is not in any scene yet.
/// </summary>
internal static class Copier
{
    private sealed class FieldPlan
    {
        public required FieldInfo[] References;   // SceneObject / Component fields
        public required FieldInfo[] Collections;  // List<T> / T[] fields
        public required FieldInfo[] Reset;        // [NotCopied]
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldPlan> plans = new();
    private static readonly MethodInfo cloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map, isRoot: true);
        foreach (var (src, dst) in map)
            if (src is Component && dst is Component dc) FixUp(dc, map);
        return copy;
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
            var cc = (Component)cloneMethod.Invoke(c, null)!;
            cc.Object = null!;
            cc.ResetEngineState();
            o.components.Add(cc);
            cc.Object = o;
            map[c] = cc;
        }
        for (int i = 0; i < src.ChildCount; i++) CopyTree(src.GetChild(i), o, map, isRoot: false);
        return o;
    }

    private static void FixUp(Component c, Dictionary<object, object> map)
    {
        var plan = plans.GetOrAdd(c.GetType(), Plan);
        foreach (var f in plan.Reset) f.SetValue(c, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var f in plan.References)
        {
            var v = f.GetValue(c);
            if (v is not null && map.TryGetValue(v, out var mapped)) f.SetValue(c, mapped);
        }
        foreach (var f in plan.Collections)
        {
            var v = f.GetValue(c);
            if (v is null) continue;
            if (v is Array arr)
            {
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                }
                f.SetValue(c, na);
            }
            else if (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                f.SetValue(c, Activator.CreateInstance(v.GetType(), v));
            else if (v is IDictionary dict)
            {
                var nd = (IDictionary)Activator.CreateInstance(v.GetType())!;
                foreach (DictionaryEntry e in dict) nd[e.Key] = e.Value;
                f.SetValue(c, nd);
            }
            else if (v is IList list)
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) nl.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(c, nl);
            }
        }
    }

    private static FieldPlan Plan(Type t)
    {
        var refs = new List<FieldInfo>(); var cols = new List<FieldInfo>(); var reset = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.GetCustomAttribute<CompilerGeneratedAttribute>() is null && !IsCollection(f.FieldType) && !IsReference(f.FieldType)) continue;
                if (f.GetCustomAttribute<NotCopiedAttribute>() is not null) { reset.Add(f); continue; }
                if (IsReference(f.FieldType)) refs.Add(f);
                else if (IsCollection(f.FieldType)) cols.Add(f);
            }
        }
        return new FieldPlan { References = refs.ToArray(), Collections = cols.ToArray(), Reset = reset.ToArray() };
    }

    private static bool IsReference(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(object);

    private static bool IsCollection(Type t) => t.IsArray || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>) || t.GetGenericTypeDefinition() == typeof(HashSet<>)));
}
