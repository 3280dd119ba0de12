namespace Undercroft.Engine;

/// <summary>Marks a component field that a copy must not carry over (backend handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
