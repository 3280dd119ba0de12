namespace Undercroft.Engine;

/// <summary>
/// Marks a plain class whose instances a component holds as a part of itself (a bundle of its
/// fields, not a shared resource): a copy of the component holds a copy of the part, its fields
/// re-pointed and cloned as the component's own are.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ComponentPartAttribute : Attribute { }
