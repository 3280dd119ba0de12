namespace Undercroft.Game.Bosses;

using System.Collections;
using Undercroft.Engine;

/// <summary>
/// A falling obstacle of the first boss. Its animation shows a warning mark, drops the rock and
/// calls <see cref="Land"/>, which makes the rock solid; 7 s in it crumbles, 2 s later it is gone.
/// </summary>
public sealed class Clief : Component
{
    protected override void OnStart() => StartRoutine(nameof(CliefDestroy));

    public IEnumerator CliefDestroy()
    {
        yield return Wait.Seconds(7f);
        GetComponent<AnimationController>()?.SetTrigger("Destroy");
        yield return Wait.Seconds(2f);
        Destroy(Object);
    }

    /// <summary>Called by the fall animation when the rock hits the floor: its first child (the solid rock) appears.</summary>
    public void Land()
    {
        if (Object.ChildCount > 0) Object.GetChild(0).SetActive(true);
    }

    public void DestroyMyslef() => Destroy(Object);
}
