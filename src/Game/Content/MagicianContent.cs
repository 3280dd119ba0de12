namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Kind = Undercroft.Game.Enemies.Magician_Enemy.TypeOfEnemy;

/// <summary>
/// The four magicians, their fire ball and the bee. Each magician is told apart at a glance by its
/// hat and robe: Rosk a red robe under a wide-brimmed hat (three rings in a row), Vambrel a
/// striped yellow beekeeper's hood with feelers (bees or a ring), Umbrik a cyan robe under a tall
/// thin hat (vanishes and reappears before its six-ball ring), Morrik a deep purple robe with a
/// golden horned crown (one to three rings). All hold a staff in front (−x) whose orb glows in
/// their colour, and their summoning bursts share that colour. The bee is a small bright
/// yellow-and-black body with white wings over a yellow glow, so it reads on every floor.
/// </summary>
public sealed class MagicianContent
{
    public required SceneObject Rosk, Vambrel, Umbrik, Morrik, Bee, FireBall;
    public required SceneObject RoskBurst, VambrelBurst, UmbrikBurst, MorrikBurst, BeeHit, MagicianHit, MagicianRemains;

    public static MagicianContent Build(EffectContent fx, ItemContent items)
    {
        var fireBall = ProjectileContent.Shot("Bullet_FireBall", Art.Fireball, speed: 6.5f, life: 3.5f, ray: 0.3f, damage: 6, enemy: true);
        fireBall.Add(new Particles
        {
            Looping = true, Rate = 18, Burst = 0, Lifetime = 0.3f, Speed = 0.4f, StartSize = 0.16f, EndSize = 0.02f,
            StartColor = Palette.Orange, EndColor = Palette.RedDark.WithAlpha(0), SortingOrder = Sorting.Projectile - 1,
        });
        var hit = EffectContent.Burst("FX_MagicianHit", 0.3f, 8, 4.5f, 0.2f, 0.04f, Palette.White, Palette.Purple, sound: Sounds.Hit);
        var remains = EffectContent.Burst("FX_MagicianRemains", 0.9f, 30, 5f, 0.3f, 0.05f, Palette.Purple, Palette.Cyan, sound: Sounds.DeathCries[0]);
        var beeHit = EffectContent.Burst("FX_BeeHit", 0.3f, 8, 3.5f, 0.14f, 0.03f, Palette.Yellow, Palette.Outline, sound: Sounds.Hit);
        var bee = BeeTemplate(beeHit);
        var drops = new[] { items.Potion, items.ShieldPickup, items.BigPotion };

        SceneObject Burst(Kind k) => EffectContent.Burst($"FX_Summon_{k}", 0.7f, 26, 4f, 0.3f, 0.04f, Glow(k), Palette.White, sound: MagicianVoices.Summon);
        var bursts = new Dictionary<Kind, SceneObject>();
        foreach (var k in Enum.GetValues<Kind>()) bursts[k] = Burst(k);

        SceneObject M(Kind k, int health, float speed, Vector2 calm) =>
            Magician(k, health, speed, calm, fireBall, bee, bursts[k], hit, remains, drops);
        return new MagicianContent
        {
            // Rosk: steady, three rings; Vambrel: slower to act, summons; Umbrik: frail but elusive; Morrik: tough.
            Rosk = M(Kind.Rosk, 16, 1.4f, new Vector2(2.2f, 3.4f)),
            Vambrel = M(Kind.Vambrel, 14, 1.2f, new Vector2(2.8f, 4f)),
            Umbrik = M(Kind.Umbrik, 12, 1.6f, new Vector2(1.4f, 2.4f)),
            Morrik = M(Kind.Morrik, 20, 1.1f, new Vector2(2.4f, 3.6f)),
            Bee = bee, FireBall = fireBall,
            RoskBurst = bursts[Kind.Rosk], VambrelBurst = bursts[Kind.Vambrel], UmbrikBurst = bursts[Kind.Umbrik], MorrikBurst = bursts[Kind.Morrik],
            BeeHit = beeHit, MagicianHit = hit, MagicianRemains = remains,
        };
    }

    public IEnumerable<SceneObject> Magicians => new[] { Rosk, Vambrel, Umbrik, Morrik };

    /// <summary>The glow of a kind: its staff orb, health bar and summoning burst.</summary>
    public static Rgba Glow(Kind k) => k switch
    {
        Kind.Rosk => Palette.Orange, Kind.Vambrel => Palette.Yellow, Kind.Umbrik => Palette.Cyan, _ => Palette.Magenta,
    };

    private static SceneObject Magician(Kind k, int health, float speed, Vector2 calm, SceneObject fireBall, SceneObject bee,
        SceneObject burst, SceneObject hit, SceneObject remains, SceneObject[] drops)
    {
        var o = EnemyContent.Root(k.ToString(), FoeArt.Magician(k, cast: false), Glow(k), out var look, bodyRadius: 0.45f, attackArea: false, barHeight: 1.0f);
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("idle", new AnimationClip("float", 1.2f)
                {
                    Offset = t => new Vector2(0, 0.05f * MathF.Sin(t * MathF.PI * 2)),
                }.WithFrames(FoeArt.Magician(k, cast: false)))
                .State("attack", new AnimationClip("cast", 0.5f, loop: false)
                {
                    Scale = t => new Vector2(1 + 0.12f * MathF.Sin(t * MathF.PI), 1 + 0.12f * MathF.Sin(t * MathF.PI)),
                }.WithFrames(FoeArt.Magician(k, cast: true)))
                .Go("idle", "attack", Condition.Trigger("attack"))
                .After("attack", "idle"),
        });
        o.Add(new Magician_Enemy
        {
            replics = MagicianVoices.Lines(k), deathReplics = Sounds.DeathCries, type = k, dropItems = drops, damage = 6,
            startHealth = health, health = health, speed = speed, deathEffect = hit, beeEffect = burst, startStopTime = 0.15f,
            leftTimeToChangeBorder = 1.5f, rightTimeToChangeBorder = 3f, raycastDistance = 1f, rayCount = 8,
            layerMask = EnemyContent.ObstacleMask, teleportMask = FloorTest.Blocking,
            calmBorders = calm, _bee = k == Kind.Vambrel ? bee : null, _fireBall = fireBall, diePostEffect = remains,
        });
        return o;
    }

    private static SceneObject BeeTemplate(SceneObject hit)
    {
        // Kinematic: it flies by position through everything, yet its touch on the player is reported.
        var o = EnemyContent.Root("Enemy_Bee", FoeArt.Bee(0), Palette.Yellow, out var look, bodyRadius: 0.25f, attackArea: false,
            body: BodyKind.Kinematic, barHeight: 0.5f);
        var glow = Kit.Obj("Glow", o);
        Kit.Sprite(glow, Art.FloorGlow(Palette.Yellow), Sorting.Character - 1, Rgba.White.WithAlpha(0.55f));
        glow.LocalScale = new Vector3(0.5f, 0.5f, 1);
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("buzz", Kit.Clip("buzz", 0.12f, true, FoeArt.Bee(0), FoeArt.Bee(1))),
        });
        o.Add(new EnemyBee { speed = 3.2f, damageToPlayer = 6, deathEffect = hit, startHealth = 3, health = 3, attackDistance = 4f });
        o.Add(new BeeEnemy());
        return o;
    }
}

/// <summary>The magicians' voices: short synthesised syllable runs in each one's own timbre.</summary>
public static class MagicianVoices
{
    private static readonly Lazy<SoundClip> summon = new(() => new Synth(0.6f)
        .Voice(Wave.Triangle, 0, 0.5f, 300, 1200, 0.25f, attack: 0.05f, vibrato: 14)
        .Voice(Wave.Noise, 0, 0.4f, 5000, 9000, 0.1f, attack: 0.1f).Clip("summon"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundClip Summon => summon.Value;

    private static readonly Dictionary<Kind, Lazy<SoundClip[]>> lines = new()
    {
        // Rosk: a rough low growl in syllables.
        [Kind.Rosk] = Set(Kind.Rosk, Wave.Saw, 0.26f, 8, new[] { 140, 110, 160 }, new[] { 120, 150, 90 }, new[] { 170, 130, 100, 80 }),
        // Vambrel: a buzzing nasal chatter.
        [Kind.Vambrel] = Set(Kind.Vambrel, Wave.Square, 0.2f, 28, new[] { 420, 380, 460 }, new[] { 500, 350 }, new[] { 380, 440, 380, 520 }),
        // Umbrik: a thin whisper, high and breathy.
        [Kind.Umbrik] = Set(Kind.Umbrik, Wave.Triangle, 0.22f, 5, new[] { 660, 720 }, new[] { 700, 600, 800 }, new[] { 760, 640, 560 }),
        // Morrik: a deep slow chant.
        [Kind.Morrik] = Set(Kind.Morrik, Wave.Triangle, 0.34f, 4, new[] { 90, 80, 100 }, new[] { 110, 70 }, new[] { 85, 95, 75, 65 }),
    };

    public static SoundClip[] Lines(Kind k) => lines[k].Value;

    private static Lazy<SoundClip[]> Set(Kind k, Wave wave, float volume, float vibrato, params int[][] phrases) => new(() =>
    {
        var clips = new SoundClip[phrases.Length];
        for (int i = 0; i < phrases.Length; i++)
        {
            var t = phrases[i];
            const float syllable = 0.13f;
            var synth = new Synth(t.Length * syllable + 0.1f);
            for (int j = 0; j < t.Length; j++)
            {
                float f = t[j];
                float next = j + 1 < t.Length ? t[j + 1] : f * 0.85f;
                synth.Voice(wave, j * syllable, syllable * 1.1f, f, next, volume, attack: 0.02f, vibrato: vibrato, duty: 0.35f, curve: 1.2f)
                     .Voice(Wave.Noise, j * syllable, 0.04f, 3000, 1500, volume * 0.3f);
            }
            clips[i] = synth.Clip($"{k}_line{i}".ToLowerInvariant());
        }
        return clips;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}

/// <summary>Pictures of the magicians and the bee; both face −x.</summary>
public static class FoeArt
{
    private static readonly Dictionary<Kind, string[]> Hats = new()
    {
        [Kind.Rosk] = new[]
        {
            "......kk......",
            ".....kAAk.....",
            "....kAAaak....",
            "..kkkkkkkkkk..",
            ".kaaaaaaaaaak.",
        },
        [Kind.Vambrel] = new[]
        {
            "...k......k...",
            "....k....k....",
            "....kkkkkk....",
            "...kAkAkAkk...",
            "...kaAkAkak...",
        },
        [Kind.Umbrik] = new[]
        {
            "......k.......",
            "......kk......",
            ".....kAk......",
            ".....kAak.....",
            "....kAAak.....",
            "....kAAaak....",
            "...kkkkkkkk...",
        },
        [Kind.Morrik] = new[]
        {
            "...k..kk..k...",
            "...kYkYYkYk...",
            "...kYYYYYYk...",
            "...kkkkkkkk...",
        },
    };

    private static readonly string[] Body =
    {
        "...kEEkkEEk...",
        "....kkkkkk....",
        "...kAAAAAAk...",
        "..kAAATTAAak..",
        ".kAAAATTAAAak.",
        ".kAaAATTAAaAk.",
        "..kaAATTAAak..",
        "..kAAATTAAAk..",
        ".kAAAATTAAAAk.",
        ".kaaaaaaaaaak.",
        "..kkkkkkkkkk..",
    };

    private static (char robe, char shade, char trim, char eyes) Colours(Kind k) => k switch
    {
        Kind.Rosk => ('r', 'R', 'y', 'o'),
        Kind.Vambrel => ('y', 'Y', 'k', 'w'),
        Kind.Umbrik => ('c', 'C', 'i', 'w'),
        _ => ('p', 'P', 'Y', 'q'),
    };

    private static char Orb(Kind k) => k switch { Kind.Rosk => 'o', Kind.Vambrel => 'y', Kind.Umbrik => 'c', _ => 'q' };

    /// <summary>Hat over hooded face over robe, the staff in front; casting lights the orb and eyes white.</summary>
    public static Picture Magician(Kind k, bool cast) => Art.Get($"magician_{k}_{cast}", () =>
    {
        var (robe, shade, trim, eyes) = Colours(k);
        var hat = Hats[k];
        var rows = new List<string>();
        int orbRow = hat.Length - (cast ? 3 : 1);
        for (int r = 0; r < hat.Length + Body.Length; r++)
        {
            var src = r < hat.Length ? hat[r] : Body[r - hat.Length];
            char staff = r < orbRow - 1 ? '.' : r == orbRow - 1 || r == orbRow + 1 ? 'k' : r == orbRow ? (cast ? 'w' : Orb(k)) : 'n';
            var line = staff + src.Replace('A', robe).Replace('a', shade).Replace('T', trim).Replace('E', cast ? 'w' : eyes);
            rows.Add(line);
        }
        return Palette.Pic($"magician_{k}_{cast}", rows.ToArray());
    });

    /// <summary>Frame 0 wings up, 1 wings down.</summary>
    public static Picture Bee(int frame) => Art.Get("bee" + frame, () => Palette.Pic("bee" + frame, frame == 0
        ? new[]
        {
            "...ww.ww..",
            "..kwwkwwk.",
            ".kkyykkyyk",
            "kwkyykkyyk",
            "kkkyykkyyk",
            ".kkyykkyyk",
            "..kkkkkkk.",
            ".........k",
        }
        : new[]
        {
            "..........",
            "..kkkkkkk.",
            ".kkyykkyyk",
            "kwkyykkyyk",
            "kkwwykwwyk",
            ".kwwkkwwyk",
            "..kkkkkkk.",
            ".........k",
        }));
}
