namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Removes its object a set time after the object's start (short-lived effects).</summary>
public sealed class SelfDestroy : Component
{
    /// <summary>The object's lifetime in seconds.</summary>
    public float time = 1f;

    protected override void OnStart() => CallLater(nameof(DestroyMyself), time);

    private void DestroyMyself() => Destroy(Object);
}
