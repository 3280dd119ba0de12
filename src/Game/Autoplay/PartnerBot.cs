namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The bot's second pair of hands in a game of two: the partner keeps near the first hero, shoots
/// the nearest foe or boss in reach, steps back from what comes too close, and walks to a fallen
/// first hero to lift them. Left behind (a door shut between them, a corridor too long) it catches
/// up at once beside the first hero, as the main bot hops past what blocks it. It drives the
/// partner's own steer and aim, never the shared keyboard, so the first hero's hands stay the bot's.
/// </summary>
public sealed class PartnerBot : Component
{
    public Player? partner;
    /// <summary>Closer than this to the first hero the partner stands; farther it walks to them.</summary>
    public float FollowDistance = 2.5f;
    /// <summary>Farther than this it joins the first hero at once.</summary>
    public float CatchUpDistance = 11f;
    public float FireReach = 11f;
    public float KeepAway = 2.2f;
    public int TopUpBelow = 50;
    /// <summary>Its cards stay up this long before it picks (unscaled), so a viewer can read them.</summary>
    public float ReadSeconds = 1f;

    [NotCopied] private Player? first;
    [NotCopied] private readonly List<SceneObject> foes = new();
    [NotCopied] private GameManager? gm;
    [NotCopied] private double cardsSince = double.NaN;

    protected override void OnStart()
    {
        first = FindComponent<Player>();
        gm = FindComponent<GameManager>();
        if (partner is not null) partner.botDriven = true;
    }

    protected override void OnLateFrame()
    {
        if (partner is null || !Component.Exists(partner) || first is null || first == partner) return;
        partner.steer = partner.aim = Vector2.Zero;
        TakeCard();
        if (!Heroes.Standing(partner) || Time.TimeScale == 0f) return;
        if (partner.health < TopUpBelow && !GameOptions.Of(Host).FairAutoplay) partner.health = RunRules.MaxHealth;

        var at = partner.Object.Position2;
        var lead = first.Object.Position2;
        float apart = Vector2.Distance(at, lead);
        if (apart > CatchUpDistance)
        {
            partner.Object.Position = new Vector3(lead, partner.Object.Position.Z);
            Logger.Write($"autoplay, frame {Host.Frames}: the partner catches up");
            return;
        }

        var foe = NearestFoe(at, out float foeDistance);
        if (foe is not null)
        {
            partner.aim = foe.Position2 - at;
            // The ultimate goes off in a fight as soon as it is charged.
            if (partner.Object.GetComponent<PlayerUltimate>() is { IsAvailable: true, IsRunning: false } ultimate)
            {
                ultimate.UltimateStart();
                Logger.Write($"autoplay, frame {Host.Frames}: the partner's ultimate {ultimate.ultimateType}");
            }
        }

        if (first.isDown) partner.steer = apart > 0.6f ? Vector2.Normalize(lead - at) : Vector2.Zero;
        else if (foe is not null && foeDistance < KeepAway) partner.steer = Angles.Normalized(at - foe.Position2);
        else if (apart > FollowDistance) partner.steer = Vector2.Normalize(lead - at);
    }

    /// <summary>When the level's cards are the partner's to pick, it takes the second one (after a moment to read them).</summary>
    private void TakeCard()
    {
        if (gm is null || !SceneObject.Exists(gm.Card1) || !gm.Card1!.ActiveInHierarchy || gm.Card1.GetComponent<ChooseUltBtn>() is not { } choice ||
            choice.player != partner || gm.Card1.GetComponent<ButtonWidget>() is not { } card)
        {
            cardsSince = double.NaN;
            return;
        }
        if (double.IsNaN(cardsSince)) cardsSince = Time.UnscaledElapsed;
        if (Time.UnscaledElapsed - cardsSince < ReadSeconds) return;
        cardsSince = double.NaN;
        if (card.Click()) Logger.Write($"autoplay, frame {Host.Frames}: the partner took the card {choice.choosedUltimate}");
    }

    private SceneObject? NearestFoe(Vector2 at, out float best)
    {
        foes.Clear();
        Scene.FindAllWithTag(Tags.Enemy, foes);
        Scene.FindAllWithTag(Tags.Boss, foes);
        SceneObject? found = null;
        best = FireReach;
        foreach (var f in foes)
        {
            float d = Vector2.Distance(f.Position2, at);
            if (d < best) { best = d; found = f; }
        }
        return found;
    }
}
