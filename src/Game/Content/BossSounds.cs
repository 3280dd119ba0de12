/*
 * Synthesises the boss sounds on demand and keeps them. Each private Lazy field holds a recipe,
 * and the public property of the same name runs it on first read, then returns the same clip or
 * array from then on. The arrays are shared between callers, so they must be treated as read-only.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>
/// The bosses' synthesised voices: Tarvel croaks and bellows low, Morrik whispers and moans in
/// glides, Quillo caws and clicks high. Each boss has a set of taunts, a second set of calls and
/// death cries; the spawner and the teleport have their own sounds.
/// </summary>
public static class BossSounds
{
    /// <summary>
    /// With this mode one thread runs the recipe while others wait for its result. If the recipe
    /// throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static Lazy<SoundClip[]> L(Func<SoundClip[]> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Lazy<SoundClip> L1(Func<SoundClip> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// In a Voice the first two numbers are start and length, the next two the pitch at each end.
    /// Voices must fit the Synth's length: the second "ho" starts at 0.28 and ends at 0.58 of 0.6.
    /// </summary>
    private static readonly Lazy<SoundClip[]> tarvelTaunts = L(() => new[]
    {
        new Synth(0.6f).Voice(Wave.Saw, 0, 0.25f, 90, 70, 0.4f, vibrato: 14).Voice(Wave.Saw, 0.28f, 0.3f, 80, 55, 0.4f, vibrato: 14).Clip("tarvel_hoho"),
        new Synth(0.5f).Voice(Wave.Square, 0, 0.45f, 70, 110, 0.3f, duty: 0.3f, vibrato: 20).Voice(Wave.Noise, 0, 0.3f, 500, 200, 0.15f).Clip("tarvel_croak"),
    });
    /// <summary>
    /// The bellow's triangle stays an octave above its saw, 120 to 90 over 60 to 45. The laugh is
    /// three barks, each starting 10 lower.
    /// </summary>
    private static readonly Lazy<SoundClip[]> tarvelCalls = L(() => new[]
    {
        new Synth(0.9f).Voice(Wave.Saw, 0, 0.8f, 60, 45, 0.45f, attack: 0.05f, vibrato: 6).Voice(Wave.Triangle, 0, 0.8f, 120, 90, 0.3f).Clip("tarvel_bellow"),
        new Synth(0.7f).Voice(Wave.Saw, 0, 0.2f, 140, 100, 0.35f).Voice(Wave.Saw, 0.22f, 0.2f, 130, 90, 0.35f).Voice(Wave.Saw, 0.44f, 0.25f, 120, 70, 0.35f).Clip("tarvel_laugh"),
    });
    private static readonly Lazy<SoundClip[]> morrikTaunts = L(() => new[]
    {
        new Synth(0.8f).Voice(Wave.Noise, 0, 0.7f, 3000, 1500, 0.2f, attack: 0.2f, curve: 1f).Voice(Wave.Triangle, 0, 0.7f, 330, 220, 0.2f, attack: 0.2f, vibrato: 5).Clip("morrik_whisper"),
        new Synth(0.9f).Voice(Wave.Triangle, 0, 0.85f, 180, 360, 0.35f, attack: 0.15f, vibrato: 4).Clip("morrik_moan"),
    });
    /// <summary>
    /// The chant's two saws keep a ratio of 1.5, 225 to 150 and 222 to 148, so they drift down as
    /// one chord.
    /// </summary>
    private static readonly Lazy<SoundClip[]> morrikCalls = L(() => new[]
    {
        new Synth(1.0f).Voice(Wave.Triangle, 0, 0.9f, 440, 110, 0.35f, attack: 0.1f, vibrato: 8).Voice(Wave.Noise, 0.1f, 0.6f, 1200, 400, 0.12f).Clip("morrik_wail"),
        new Synth(0.7f).Voice(Wave.Saw, 0, 0.6f, 150, 148, 0.2f, attack: 0.1f, vibrato: 3).Voice(Wave.Saw, 0, 0.6f, 225, 222, 0.15f, attack: 0.1f).Clip("morrik_chant"),
    });
    /// <summary>
    /// Quillo's only set, used for both its taunts and its calls.
    /// </summary>
    private static readonly Lazy<SoundClip[]> quilloCalls = L(() => new[]
    {
        new Synth(0.4f).Voice(Wave.Square, 0, 0.12f, 1400, 900, 0.3f, duty: 0.25f).Voice(Wave.Square, 0.15f, 0.15f, 1300, 700, 0.3f, duty: 0.25f).Clip("quillo_caw"),
        new Synth(0.35f).Voice(Wave.Noise, 0, 0.03f, 9000, 9000, 0.4f).Voice(Wave.Noise, 0.12f, 0.03f, 9000, 9000, 0.4f).Voice(Wave.Square, 0.2f, 0.12f, 700, 1100, 0.25f).Clip("quillo_click"),
        new Synth(0.6f).Voice(Wave.Triangle, 0, 0.5f, 900, 1800, 0.3f, vibrato: 10).Clip("quillo_whistle"),
    });
    /// <summary>
    /// A set of one, as the bosses take an array; all three share it.
    /// </summary>
    private static readonly Lazy<SoundClip[]> deathCries = L(() => new[]
    {
        new Synth(1.4f).Voice(Wave.Saw, 0, 1.3f, 200, 40, 0.4f, vibrato: 9).Voice(Wave.Noise, 0, 1.0f, 2000, 100, 0.25f).Clip("boss_death"),
    });
    /// <summary>
    /// Rises three octaves, from 300 to 2400.
    /// </summary>
    private static readonly Lazy<SoundClip> teleport = L1(() => new Synth(0.5f)
        .Voice(Wave.Triangle, 0, 0.45f, 300, 2400, 0.3f, vibrato: 20).Voice(Wave.Noise, 0, 0.2f, 6000, 9000, 0.1f).Clip("teleport"));
    private static readonly Lazy<SoundClip> rumble = L1(() => new Synth(0.8f)
        .Voice(Wave.Noise, 0, 0.75f, 300, 60, 0.5f, attack: 0.05f, curve: 1.2f).Clip("rumble"));

    public static SoundClip[] TarvelTaunts => tarvelTaunts.Value;
    public static SoundClip[] TarvelCalls => tarvelCalls.Value;
    public static SoundClip[] MorrikTaunts => morrikTaunts.Value;
    public static SoundClip[] MorrikCalls => morrikCalls.Value;
    public static SoundClip[] QuilloCalls => quilloCalls.Value;
    public static SoundClip[] DeathCries => deathCries.Value;
    public static SoundClip Teleport => teleport.Value;
    /// <summary>Rocks hitting the floor, a landing, a spawner falling apart.</summary>
    public static SoundClip Rumble => rumble.Value;
}
