namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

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

/// <summary>Tells a controller whether the level's card choice is up (its bool <see cref="Parameter"/>), for what should wait until it is gone.</summary>
public sealed class CardsOpen : Component
{
    public const string Parameter = "cards";
    public GameManager? gameManager;
    public AnimationController? controller;

    /// <summary>Whether the level's cards are on the screen now.</summary>
    public static bool Shown(GameManager? gm) =>
        gm?.UltimateChoose is { ActiveInHierarchy: true } c && c.GetComponent<AnimationController>() is not { CurrentState: "closed" };

    protected override void OnFrame() => controller?.SetBool(Parameter, Shown(gameManager));
}
