namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>
/// Shows a target exactly while an animation controller is in one of the named states. Screen
/// widgets have no tracks to animate, so panels that "open" and "close" by animation triggers are
/// shown by the state their controller reached.
/// </summary>
public sealed class ShowWhileState : Component
{
    public AnimationController? controller;
    public SceneObject? target;
    public string[] states = Array.Empty<string>();

    protected override void OnFrame()
    {
        if (controller is null || target is null) return;
        bool show = Array.IndexOf(states, controller.CurrentState) >= 0;
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
