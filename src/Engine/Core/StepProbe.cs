namespace Undercroft.Engine;

/// <summary>
/// Diagnostics for benchmarks: a probe set on a scene is told where each step of a frame begins and
/// ends (e.g. to measure what each allocates). Nothing shipped sets one; the scene then only tests
/// a field for null.
/// </summary>
internal abstract class StepProbe
{
    public abstract void Begin();
    /// <summary>The work since <see cref="Begin"/> was this step (of this component type, routine or method name).</summary>
    public abstract void End(string step, Type? type = null, string? name = null);
}
