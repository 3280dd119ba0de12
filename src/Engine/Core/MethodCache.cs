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

    // Faults inside the called method reach the caller as themselves, not wrapped in a
    // TargetInvocationException, so the log shows the game's own exception and stack.
    private static object? Call(MethodInfo m, Component c) => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);

    private static MissingRoutineException Missing(Component c, string kind, string name) =>
        new($"{c.GetType().Name} on '{c.Object?.Name}' has no {kind} named '{name}'");

    public static Func<Component, IEnumerator> Routine(Component c, string name) =>
        routines.GetOrAdd((c.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, mi => typeof(IEnumerator).IsAssignableFrom(mi.ReturnType));
            return m is null ? null : c => (IEnumerator)Call(m, c)!;
        }) ?? throw Missing(c, "routine", name);

    public static CallTarget Action(Component c, string name) =>
        actions.GetOrAdd((c.GetType(), name), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, _ => true);
            if (m is null) return null;
            var routineName = key.Item2;
            if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
                return new CallTarget(routineName, c => c.Scene.Routines.Start(c, (IEnumerator)Call(m, c)!, routineName));
            return new CallTarget(routineName, c => Call(m, c));
        }) ?? throw Missing(c, "method", name);

    /// <summary>Public parameterless method, or null when the type has none (messages are optional per component).</summary>
    public static CallTarget? Message(Type type, string name) => messages.GetOrAdd((type, name), static key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is null ? null : new CallTarget(key.Item2, c => Call(m, c));
    });
}

/// <summary>A routine or method given by name does not exist: a programming error, never silent.</summary>
public sealed class MissingRoutineException(string message) : InvalidOperationException(message);
