namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Removes its object a set time after it starts (effects, marks, spent sounds).</summary>
public sealed class ExpireAfter : Component
{
    public float seconds = 1f;

    protected override void OnStart() => Destroy(Object, seconds);
}
