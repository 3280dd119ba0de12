using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The health bar: fill is health over the health the player had at start.</summary>
public sealed class UI_Controller : Component
{
    public ImageWidget? healthBar;
    public Player? player;
    public float defaultPlayerHP;
    public AnimationController? healthBar_animator;

    public void ReloadScene() { }
}
