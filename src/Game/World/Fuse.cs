namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Switches an object on after a delay: the fuse of the angry chest's bomb.</summary>
public sealed class Fuse : Component
{
    public float delay = 1f;
    public SceneObject? target;

    protected override void OnStart() => CallLater(nameof(Light), delay);

    public void Light() { if (SceneObject.Exists(target)) target!.SetActive(true); }
}
