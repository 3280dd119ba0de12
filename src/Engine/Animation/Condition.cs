/*
 * Holds the tests that guard a transition; AnimationController reads each parameter by name, and
 * all must pass before the state changes.
 */
namespace Undercroft.Engine;

public enum ConditionKind { Trigger, BoolTrue, BoolFalse, IntEquals, IntGreater, IntLess, FloatGreater, FloatLess }

public readonly record struct Condition(ConditionKind Kind, string Parameter, float Value = 0)
{
    /// <summary>
    /// Taking the transition removes the trigger.
    /// </summary>
    public static Condition Trigger(string p) => new(ConditionKind.Trigger, p);
    public static Condition IsTrue(string p) => new(ConditionKind.BoolTrue, p);
    /// <summary>
    /// Also holds for a parameter never set, which reads as false.
    /// </summary>
    public static Condition IsFalse(string p) => new(ConditionKind.BoolFalse, p);
    /// <summary>
    /// The int is kept as a float, so above 16777216 neighbouring values can merge.
    /// </summary>
    public static Condition IntLess(string p, int v) => new(ConditionKind.IntLess, p, v);
    public static Condition IntGreater(string p, int v) => new(ConditionKind.IntGreater, p, v);
    public static Condition IntEquals(string p, int v) => new(ConditionKind.IntEquals, p, v);
    public static Condition FloatGreater(string p, float v) => new(ConditionKind.FloatGreater, p, v);
    public static Condition FloatLess(string p, float v) => new(ConditionKind.FloatLess, p, v);
}
