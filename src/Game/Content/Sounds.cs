/*
 * Builds the game's sound effects in code from synthesiser voices and hands them out as shared
 * clips. A private lazy field holds the recipe for each clip or set of voices, and the public
 * members read its Value, so the first read builds the clip and later reads return the same
 * object. Building only records the voices and works out the length; the samples are drawn when
 * the clip is first played. In a Voice call the numbers run start, duration, first and last pitch,
 * volume, with times in seconds and pitches in hertz.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>Every sound effect, made on first use and shared afterwards.</summary>
public static class Sounds
{
    /// <summary>
    /// One thread runs the recipe while others wait for its result. An exception is kept too and
    /// thrown again on every later read, so a broken recipe does not recover.
    /// </summary>
    private static Lazy<SoundClip> L(Func<SoundClip> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The pitch slides geometrically, so 880 to 220 passes 440 halfway through. The last voice
    /// ends at 0.08 s, but the clip still counts as 0.12 s because the longer of the two wins.
    /// </summary>
    private static readonly Lazy<SoundClip> rifle = L(() => new Synth(0.12f)
        .Voice(Wave.Square, 0, 0.08f, 880, 220, 0.35f, duty: 0.3f)
        .Voice(Wave.Noise, 0, 0.06f, 9000, 3000, 0.25f).Clip("shot_rifle"));
    /// <summary>
    /// A curve of 1.5 fades more slowly than the default 2: halfway through, the noise is at about
    /// 0.35 of its volume instead of 0.25.
    /// </summary>
    private static readonly Lazy<SoundClip> shotgun = L(() => new Synth(0.3f)
        .Voice(Wave.Noise, 0, 0.28f, 6000, 600, 0.55f, curve: 1.5f)
        .Voice(Wave.Square, 0, 0.1f, 180, 60, 0.3f).Clip("shot_shotgun"));
    private static readonly Lazy<SoundClip> rpg = L(() => new Synth(0.45f)
        .Voice(Wave.Noise, 0, 0.4f, 1500, 300, 0.4f, attack: 0.04f)
        .Voice(Wave.Saw, 0, 0.35f, 140, 70, 0.25f).Clip("shot_rpg"));
    private static readonly Lazy<SoundClip> laser = L(() => new Synth(0.18f)
        .Voice(Wave.Triangle, 0, 0.16f, 2400, 500, 0.45f)
        .Voice(Wave.Square, 0, 0.1f, 1800, 900, 0.12f, duty: 0.2f).Clip("shot_laser"));
    /// <summary>
    /// Each note starts 0.06 s after the one before and lasts at least 0.12 s, so neighbours
    /// overlap and blend into one rising chime.
    /// </summary>
    private static readonly Lazy<SoundClip> magic = L(() => new Synth(0.35f)
        .Voice(Wave.Triangle, 0.00f, 0.12f, 660, 660, 0.3f, vibrato: 12)
        .Voice(Wave.Triangle, 0.06f, 0.12f, 990, 990, 0.3f, vibrato: 12)
        .Voice(Wave.Triangle, 0.12f, 0.2f, 1320, 1500, 0.3f, vibrato: 12).Clip("shot_magic"));
    /// <summary>
    /// Two separate shots: the first ends at 0.06 s and the second starts at 0.07 s, a little lower
    /// and quieter.
    /// </summary>
    private static readonly Lazy<SoundClip> dual = L(() => new Synth(0.16f)
        .Voice(Wave.Square, 0, 0.06f, 1200, 400, 0.3f, duty: 0.25f)
        .Voice(Wave.Square, 0.07f, 0.06f, 1000, 350, 0.25f, duty: 0.25f).Clip("shot_dual"));
    private static readonly Lazy<SoundClip> sniper = L(() => new Synth(0.5f)
        .Voice(Wave.Noise, 0, 0.05f, 11000, 8000, 0.6f)
        .Voice(Wave.Square, 0, 0.3f, 420, 90, 0.3f)
        .Voice(Wave.Noise, 0.03f, 0.45f, 1200, 200, 0.2f).Clip("shot_sniper"));
    private static readonly Lazy<SoundClip> enemyShot = L(() => new Synth(0.18f)
        .Voice(Wave.Square, 0, 0.15f, 300, 600, 0.3f, duty: 0.4f, vibrato: 30).Clip("shot_enemy"));
    private static readonly Lazy<SoundClip> hit = L(() => new Synth(0.1f)
        .Voice(Wave.Noise, 0, 0.08f, 4000, 1500, 0.45f)
        .Voice(Wave.Square, 0, 0.05f, 200, 120, 0.2f).Clip("hit"));
    private static readonly Lazy<SoundClip> hurt = L(() => new Synth(0.25f)
        .Voice(Wave.Square, 0, 0.2f, 330, 110, 0.35f, duty: 0.5f, vibrato: 40)
        .Voice(Wave.Noise, 0, 0.1f, 3000, 800, 0.2f).Clip("hurt"));
    /// <summary>
    /// The two volumes can add up to 1.2, while effects are capped at about 0.6 (-4.5 dB). A clip
    /// over the cap is scaled down as a whole, so raising both volumes equally makes it no louder.
    /// </summary>
    private static readonly Lazy<SoundClip> explosion = L(() => new Synth(0.9f)
        .Voice(Wave.Noise, 0, 0.85f, 2500, 80, 0.7f, curve: 1.6f)
        .Voice(Wave.Triangle, 0, 0.5f, 90, 35, 0.5f).Clip("explosion"));
    /// <summary>
    /// The steps start 0.18 s apart in a clip of 0.36 s, so repeats played back to back keep an
    /// even pace. Change the length and the spacing together.
    /// </summary>
    private static readonly Lazy<SoundClip> footsteps = L(() => new Synth(0.36f)
        .Voice(Wave.Noise, 0.00f, 0.05f, 900, 400, 0.18f)
        .Voice(Wave.Noise, 0.18f, 0.05f, 800, 350, 0.16f).Clip("footsteps"));
    private static readonly Lazy<SoundClip> pickup = L(() => new Synth(0.3f)
        .Voice(Wave.Square, 0.00f, 0.08f, 660, 660, 0.22f, duty: 0.25f)
        .Voice(Wave.Square, 0.07f, 0.08f, 880, 880, 0.22f, duty: 0.25f)
        .Voice(Wave.Square, 0.14f, 0.14f, 1320, 1320, 0.22f, duty: 0.25f).Clip("pickup"));
    private static readonly Lazy<SoundClip> doorClose = L(() => new Synth(0.45f)
        .Voice(Wave.Triangle, 0, 0.3f, 110, 55, 0.55f)
        .Voice(Wave.Noise, 0, 0.12f, 2500, 500, 0.3f)
        .Voice(Wave.Square, 0.12f, 0.2f, 1400, 1300, 0.08f, duty: 0.1f).Clip("door_close"));
    private static readonly Lazy<SoundClip> doorOpen = L(() => new Synth(0.6f)
        .Voice(Wave.Noise, 0, 0.5f, 400, 1400, 0.25f, attack: 0.1f)
        .Voice(Wave.Triangle, 0.3f, 0.25f, 440, 660, 0.2f).Clip("door_open"));
    /// <summary>
    /// The two voices begin and end a fifth apart (220 and 330, 880 and 1320), and their different
    /// vibrato rates keep them from wobbling in step.
    /// </summary>
    private static readonly Lazy<SoundClip> portal = L(() => new Synth(1.2f)
        .Voice(Wave.Triangle, 0, 1.1f, 220, 880, 0.3f, attack: 0.2f, vibrato: 7)
        .Voice(Wave.Triangle, 0.1f, 1.0f, 330, 1320, 0.2f, attack: 0.2f, vibrato: 5).Clip("portal"));
    /// <summary>
    /// A burst of noise for the lid, then the rising chord C, E, G, each note starting 0.02 s
    /// before the last one ends.
    /// </summary>
    private static readonly Lazy<SoundClip> chestOpen = L(() => new Synth(0.5f)
        .Voice(Wave.Noise, 0, 0.12f, 1200, 500, 0.25f)
        .Voice(Wave.Square, 0.1f, 0.1f, 523, 523, 0.2f, duty: 0.25f)
        .Voice(Wave.Square, 0.18f, 0.1f, 659, 659, 0.2f, duty: 0.25f)
        .Voice(Wave.Square, 0.26f, 0.22f, 784, 784, 0.2f, duty: 0.25f).Clip("chest_open"));
    private static readonly Lazy<SoundClip> freeze = L(() => new Synth(0.4f)
        .Voice(Wave.Triangle, 0, 0.35f, 3000, 1500, 0.25f, vibrato: 25)
        .Voice(Wave.Noise, 0, 0.2f, 9000, 6000, 0.15f).Clip("freeze"));
    /// <summary>
    /// A curve of 0.3 holds the hiss up almost to the end: halfway through it is still at about
    /// 0.81 of its volume.
    /// </summary>
    private static readonly Lazy<SoundClip> fuse = L(() => new Synth(1.0f)
        .Voice(Wave.Noise, 0, 1.0f, 7000, 9000, 0.2f, attack: 0.05f, curve: 0.3f).Clip("fuse"));

    private static readonly Lazy<SoundClip[]> ghoulVoices = L2(() => new[]
    {
        new Synth(0.4f).Voice(Wave.Saw, 0, 0.35f, 95, 70, 0.35f, vibrato: 18).Voice(Wave.Noise, 0, 0.3f, 600, 300, 0.15f).Clip("ghoul_growl"),
        new Synth(0.3f).Voice(Wave.Square, 0, 0.12f, 160, 120, 0.3f, duty: 0.3f).Voice(Wave.Square, 0.13f, 0.15f, 140, 90, 0.3f, duty: 0.3f).Clip("ghoul_grunt"),
    });
    /// <summary>
    /// In the second clip the second voice starts at 0.12 s on 420, just where the first one stops,
    /// so the two join into one rise and fall.
    /// </summary>
    private static readonly Lazy<SoundClip[]> cultistVoices = L2(() => new[]
    {
        new Synth(0.35f).Voice(Wave.Square, 0, 0.3f, 240, 180, 0.2f, duty: 0.2f, vibrato: 9).Clip("cultist_hiss"),
        new Synth(0.4f).Voice(Wave.Triangle, 0, 0.12f, 300, 420, 0.3f).Voice(Wave.Triangle, 0.12f, 0.22f, 420, 250, 0.3f).Clip("cultist_ha"),
        new Synth(0.4f).Voice(Wave.Saw, 0, 0.35f, 200, 260, 0.18f, vibrato: 6).Voice(Wave.Noise, 0, 0.2f, 4000, 2000, 0.08f).Clip("cultist_chant"),
    });
    private static readonly Lazy<SoundClip[]> deathCries = L2(() => new[]
    {
        new Synth(0.5f).Voice(Wave.Square, 0, 0.45f, 300, 60, 0.3f, duty: 0.4f, vibrato: 20).Clip("death_cry"),
    });

    /// <summary>
    /// Reading a set builds all its clips at once, though each still draws its own samples on first
    /// play.
    /// </summary>
    private static Lazy<SoundClip[]> L2(Func<SoundClip[]> f) => new(f, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The last arm takes any variant not named above, so a new gun without its own arm sounds like
    /// the sniper.
    /// </summary>
    public static SoundClip Shot(Weapon.GunVariant v) => v switch
    {
        Weapon.GunVariant.Rifle => rifle.Value,
        Weapon.GunVariant.Shotgun => shotgun.Value,
        Weapon.GunVariant.RPG => rpg.Value,
        Weapon.GunVariant.Laser => laser.Value,
        Weapon.GunVariant.Magic => magic.Value,
        Weapon.GunVariant.Dual => dual.Value,
        _ => sniper.Value,
    };

    public static SoundClip EnemyShot => enemyShot.Value;
    public static SoundClip Hit => hit.Value;
    public static SoundClip Hurt => hurt.Value;
    public static SoundClip Explosion => explosion.Value;
    public static SoundClip Footsteps => footsteps.Value;
    public static SoundClip Pickup => pickup.Value;
    public static SoundClip DoorClose => doorClose.Value;
    public static SoundClip DoorOpen => doorOpen.Value;
    public static SoundClip Portal => portal.Value;
    public static SoundClip ChestOpen => chestOpen.Value;
    public static SoundClip Freeze => freeze.Value;
    public static SoundClip Fuse => fuse.Value;
    /// <summary>
    /// Callers get the shared array itself, not a copy, so writing to it would change the voices
    /// for everyone.
    /// </summary>
    public static SoundClip[] GhoulVoices => ghoulVoices.Value;
    public static SoundClip[] CultistVoices => cultistVoices.Value;
    public static SoundClip[] DeathCries => deathCries.Value;
}
