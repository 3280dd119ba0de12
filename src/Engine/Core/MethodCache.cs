using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Undercroft.Engine;

/// <summary>Resolves routines and delayed calls given by name, once per type and name.</summary>
internal static class MethodCache
{
    internal sealed record CallTarget(string Name, Action<Component> Invoke);

    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>?> routines = new();
    private static readonly ConcurrentDictionary<(Type, string), CallTarget?> actions = new();
    private static readonly ConcurrentDictionary<(Type, string), CallTarget?> messages = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags))
                if (m.Name == name && m.GetParameters().Length == 0 && !m.ContainsGenericParameters && accept(m)) return m;
        return null;
    }

    // The methods are called through delegates bound once, not through reflection on every call:
    // no per-call work, no invoke stubs built while a fight runs, and a fault inside the method
    // reaches the caller as itself, so the log shows the game's own exception and stack.
    private static readonly MethodInfo routineOf = typeof(MethodCache).GetMethod(nameof(RoutineOf), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo actionOf = typeof(MethodCache).GetMethod(nameof(ActionOf), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Func<Component, IEnumerator> RoutineOf<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Func<T, IEnumerator>>();
        return c => call((T)c);
    }

    private static Action<Component> ActionOf<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    /// <summary>A parameterless instance method of a component type as a call on any component of that type.</summary>
    private static Func<Component, IEnumerator> AsRoutine(MethodInfo m)
    {
        if (m.ReturnType == typeof(IEnumerator) && m.DeclaringType!.IsSubclassOf(typeof(Component)))
            return (Func<Component, IEnumerator>)routineOf.MakeGenericMethod(m.DeclaringType).Invoke(null, new object[] { m })!;
        return c => (IEnumerator)Call(m, c)!;
    }

    private static Action<Component> AsAction(MethodInfo m)
    {
        if (m.ReturnType == typeof(void) && m.DeclaringType!.IsSubclassOf(typeof(Component)))
            return (Action<Component>)actionOf.MakeGenericMethod(m.DeclaringType).Invoke(null, new object[] { m })!;
        return c => Call(m, c);
    }

    private static object? Call(MethodInfo m, Component c) => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);

    private static MissingRoutineException Missing(Component c, string kind, string name) =>
        new($"{c.GetType().Name} on '{c.Object?.Name}' has no {kind} named '{name}'");

    public static Func<Component, IEnumerator> Routine(Component c, string name) =>
        routines.GetOrAdd((c.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, mi => typeof(IEnumerator).IsAssignableFrom(mi.ReturnType));
            return m is null ? null : AsRoutine(m);
        }) ?? throw Missing(c, "routine", name);

    public static CallTarget Action(Component c, string name) =>
        actions.GetOrAdd((c.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, _ => true);
            if (m is null) return null;
            var routineName = key.Item2;
            if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            {
                var body = AsRoutine(m);
                return new CallTarget(routineName, c => c.Scene.Routines.Start(c, body(c), routineName));
            }
            return new CallTarget(routineName, AsAction(m));
        }) ?? throw Missing(c, "method", name);

    /// <summary>Public parameterless method, or null when the type has none (messages are optional per component).</summary>
    public static CallTarget? Message(Type type, string name) => messages.GetOrAdd((type, name), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is null ? null : new CallTarget(key.Item2, AsAction(m));
    });
}
