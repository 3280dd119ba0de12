namespace Undercroft.Game.Level;

/// <summary>
/// The version of how the game plays. Raise it with every change that makes a recorded run go another
/// way (a hit that lands where it missed, a wall that now holds): recordings of other rules are refused.
/// </summary>
public static class PlayRules
{
    /// <summary>
    /// 1: the rules before the version was kept. 2: every hit through one damage path, blasts that hit
    /// each thing once, rounds that sweep their whole move and hit what they start in, aim at 0 degrees.
    /// 3: bosses travel as bodies that walls stop, destinations and teleports over free floor only,
    /// doorways that slide the hero in. 4: the boss fight's camera leans toward the boss, so a recorded
    /// pointer aims at another spot of the arena. 5: a round hurts each thing once per step, whichever
    /// of its colliders it meets (a ring born inside the hero hit its body and its pickup area).
    /// 6: in a game of two each player plays on a device of their own (the keyboard and mouse, or one
    /// pad of several), and recordings keep every pad's buttons and the device used last; a held gun's
    /// pickup reach is off, so a hero beside the partner is not offered the gun in the partner's hand;
    /// each hero of two draws and picks its own ultimate (the second from a stream of its own), uses
    /// shields, notes and talks, and bosses take 1.75 times their health with two. A game of one plays
    /// as under 5; only the number in its recordings changed.
    /// 7: static colliders share one static body with their shapes in world units, so contacts with
    /// walls are worked out from other (equal up to rounding) numbers and in another order; a body moved
    /// by hand has its broad-phase box stretched along the move, so pairs are found in another order;
    /// doorway walls look behind them only when their decision falls due and barrels search their
    /// blast circle only when they go off, so neither brings the physics world up to date each frame.
    /// </summary>
    public const int Version = 7;
}
