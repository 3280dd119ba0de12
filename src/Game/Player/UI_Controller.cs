namespace Undercroft.Game.Player;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The health bar: fill is health over the health the player had at start.</summary>
public sealed class UI_Controller : Component
{
    public ImageWidget? healthBar;
    public Player? player;
    public float defaultPlayerHP;
    public AnimationController? healthBar_animator;

    // The full bar is the player's scene-data health, read before any start step replaces it with
    // the saved one, so a saved run shows how hurt the player really is.
    protected override void OnCreate()
    {
        // A second hero's bar is handed its hero; the first one's finds it.
        if (player is null) FindPlayer();
        else defaultPlayerHP = player.health;
    }

    protected override void OnStart()
    {
        if (player is null) FindPlayer();
        if (healthBar is not null) healthBar.FillAmount = 1f;
    }

    private void FindPlayer()
    {
        player = FindWithTag(Tags.Player)?.GetComponent<Player>();
        if (player is not null) defaultPlayerHP = player.health;
    }

    protected override void OnFrame()
    {
        if (player is null) return;
        healthBar_animator?.SetInt("health", player.health);
        if (healthBar is not null) healthBar.FillAmount = player.health / defaultPlayerHP;
    }

    public void ReloadScene()
    {
        if (Host.Scenes.Has(SceneIds.Menu)) Host.RequestLoad(SceneIds.Menu);
    }
}
