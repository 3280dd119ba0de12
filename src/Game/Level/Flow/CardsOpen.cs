namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;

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
