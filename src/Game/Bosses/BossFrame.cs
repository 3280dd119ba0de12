namespace Undercroft.Game.Bosses;

using System.Collections;
using Undercroft.Engine;

/// <summary>
/// The boss frame each of the three bosses holds (they share no base type): its three health bars
/// and the one showing, the arena's blocks and portal, the name banner and the two voices with
/// their lines. The boss keeps its own health, which every hit subtracts from; the frame only reads
/// it and refills it between bars.
/// </summary>
[ComponentPart]
public sealed class BossFrame
{
    /// <summary>Every boss waits this long after the fight opens before its first attack.</summary>
    public const float FirstAttackDelay = 6f;

    public int startHealth;
    public ImageWidget? bar_1, bar_2, bar_3;
    public ImageWidget? currentBar;
    /// <summary>The canvas animator whose trigger named after the boss shows its banner.</summary>
    public AnimationController? canvas;
    public SceneObject? portal;
    public SceneObject? blocks;
    /// <summary>The taunt voice (<see cref="replics"/>) and the call voice (<see cref="calls"/>); one source may serve both.</summary>
    public SoundSource? audioSrc, callSrc;
    public SoundClip[] replics = Array.Empty<SoundClip>();
    public SoundClip[] calls = Array.Empty<SoundClip>();
    public SoundClip[] deathReplics = Array.Empty<SoundClip>();

    /// <summary>The fight's opening: the arena closes, the banner names the boss, its health so far counts as full.</summary>
    public void Open(int health, string banner)
    {
        blocks?.SetActive(true);
        canvas?.SetTrigger(banner);
        startHealth = health;
    }

    /// <summary>Shows how much of the current bar is left.</summary>
    public void Fill(int health)
    {
        if (currentBar is not null && startHealth != 0) currentBar.FillAmount = Math.Clamp((float)health / startHealth, 0f, 1f);
    }

    /// <summary>
    /// The three bars: each empties only once health falls below 0 (a bar at exactly 0 holds); the
    /// next starts full, so damage beyond a bar is lost.
    /// </summary>
    public IEnumerator Bars(Func<int> health, Action refill, Action die)
    {
        Func<bool> emptied = () => health() < 0;
        currentBar = bar_1;
        yield return Wait.Until(emptied);
        currentBar = bar_2;
        refill();
        yield return Wait.Until(emptied);
        currentBar = bar_3;
        refill();
        yield return Wait.Until(emptied);
        die();
    }

    public SoundClip? Line(Component boss) => BossKit.Pick(boss, replics);
    public SoundClip? Call(Component boss) => BossKit.Pick(boss, calls);
    public SoundClip? DeathLine(Component boss) => BossKit.Pick(boss, deathReplics);

    /// <summary>A taunt on the taunt voice.</summary>
    public void Taunt(Component boss) => BossKit.Say(audioSrc, Line(boss));

    /// <summary>A call on the call voice.</summary>
    public void Shout(Component boss) => BossKit.Say(callSrc, Call(boss));
}
