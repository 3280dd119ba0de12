namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>An ultimate card: choosing it sets the player's ultimate for the level.</summary>
public sealed class ChooseUltBtn : Component
{
    public PlayerUltimate.UltimateType choosedUltimate;
    public Player? player;

    public void ChooseUltimate()
    {
        player?.Object.GetComponent<PlayerUltimate>()?.SetUltimate(choosedUltimate);
    }
}
