namespace Undercroft.Game.Player;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The shield's timer display; absorbs hits until 40 points have been taken.</summary>
public sealed class Shield : Component
{
    public ImageWidget? shieldImage;
    public Player? player;

    /// <summary>Points of damage a full shield absorbs.</summary>
    private const float Strength = 40f;

    protected override void OnStart()
    {
        // A dial made for a hero keeps it: the second hero's dial must not take down the first's shield.
        player ??= FindWithTag(Tags.Player)?.GetComponent<Player>();
    }

    /// <summary>Takes |damage| / 40 off the fill; damage is negative.</summary>
    public void ReduceTime(int damage)
    {
        if (shieldImage is not null) shieldImage.FillAmount += damage / Strength;
    }

    public void ResetTimer()
    {
        if (shieldImage is not null) shieldImage.FillAmount = 1f;
    }

    protected override void OnFrame()
    {
        if (shieldImage is null || shieldImage.FillAmount > 0f) return;
        // Refilled now so the next pickup starts full.
        shieldImage.FillAmount = 1f;
        player?._Shield?.SetActive(false);
        Object.SetActive(false);
    }
}
