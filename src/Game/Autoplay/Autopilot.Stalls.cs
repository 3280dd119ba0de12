namespace Undercroft.Game.Autoplay;

using Undercroft.Engine;

/// <summary>
/// How long the bot has gone without getting anywhere: a route point reached, a fight begun, an enemy
/// down, a doorway passed. A long spell makes it drop its plan and look for another way; the level's
/// longest spell is logged when the bot is done, so a run can be checked for a bot that stood about.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Without progress for this long the bot gives up its way and plans another.</summary>
    public const float ReplanSeconds = 4f;
    /// <summary>A spell this long is logged as the bot being stuck.</summary>
    public const float StuckWarningSeconds = 10f;

    [NotCopied] private float stall;
    [NotCopied] private bool warned, reported;

    /// <summary>Game seconds since the last progress, and the longest such spell this level.</summary>
    public float Stall => stall;
    public float LongestStall { get; private set; }

    private void Progressed() { stall = 0; warned = false; }

    /// <summary>Runs once per active frame; true when the bot should throw its plan away and find another way.</summary>
    private bool StallTick()
    {
        stall += Time.FrameDelta;
        if (stall > LongestStall) LongestStall = stall;
        if (stall >= StuckWarningSeconds && !warned)
        {
            warned = true;
            Say($"stuck for {stall:0.0} s at {player!.Object.Position2} ({Current})");
        }
        return stall >= ReplanSeconds && stall - Time.FrameDelta < ReplanSeconds
            || stall >= 2 * ReplanSeconds && (int)(stall / ReplanSeconds) != (int)((stall - Time.FrameDelta) / ReplanSeconds);
    }

    private void ReportLevel()
    {
        if (reported) return;
        reported = true;
        Say($"level done, longest stall {LongestStall:0.0} s, {Hops} hops");
    }

    protected override void OnDestroyed() => ReportLevel();
}
