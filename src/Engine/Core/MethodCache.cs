using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Undercroft.Engine;

/// <summary>Resolves routines and delayed calls given by name, once per type and name.</summary>
internal static class MethodCache
{
    internal sealed record CallTarget(string Name, Action<Component> Invoke);

    private static readonly ConcurrentDictionary<(Type, string), Func<Component, IEnumerator>> routines = new();
    private static readonly ConcurrentDictionary<(Type, string), CallTarget> actions = new();
    private static readonly ConcurrentDictionary<(Type, string), CallTarget?> messages = new();

    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> accept)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == 0 && accept(m)) return m;
        return null;
    }

    public static Func<Component, IEnumerator> Routine(Type type, string name) => routines.GetOrAdd((type, name), key =>
    {
        var m = FindMethod(key.Item1, key.Item2, mi => typeof(IEnumerator).IsAssignableFrom(mi.ReturnType))
                ?? throw new MissingRoutineException($"{key.Item1.Name} has no routine named '{key.Item2}'");
        return c => (IEnumerator)m.Invoke(c, null)!;
    });

    public static CallTarget Action(Type type, string name) => actions.GetOrAdd((type, name), key =>
    {
        var m = FindMethod(key.Item1, key.Item2, _ => true)
                ?? throw new MissingRoutineException($"{key.Item1.Name} has no method named '{key.Item2}'");
        if (typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            return new CallTarget(key.Item2, c => c.Scene.Routines.Start(c, (IEnumerator)m.Invoke(c, null)!, key.Item2));
        return new CallTarget(key.Item2, c => m.Invoke(c, null));
    });

    /// <summary>Public parameterless method, or null when the type has none (messages are optional per component).</summary>
    public static CallTarget? Message(Type type, string name) => messages.GetOrAdd((type, name), key =>
    {
        var m = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        return m is null ? null : new CallTarget(key.Item2, c => m.Invoke(c, null));
    });
}

/// <summary>A routine or method given by name does not exist: a programming error, never silent.</summary>
public sealed class MissingRoutineException(string message) : InvalidOperationException(message);
