/*
 * Turns small text maps and per-pixel formulas into the pictures that the rest of the game asks
 * for by property or method. Each public look except Recolour goes through Get, which hands back
 * the stored picture for a key or runs the builder and stores what it made. Text maps go to
 * Palette.Pic, which turns their characters into colours, while glows, portals and stains are
 * computed on a PixelCanvas or a raw pixel array. Some builders ask for another picture of this
 * class, so Get has to cope with being entered again while it is still building.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// Every picture of the game, drawn once on first use. 16 pixels make one world unit. Characters
/// face +x (the player) or −x (enemies); weapons point along +y with the grip at the picture's
/// centre, so a weapon turns about the hand that holds it.
/// </summary>
public static class Art
{
    /// <summary>
    /// Filled by Get and not emptied anywhere in this class, so a picture stays for the life of the
    /// process. The key must hold each argument that changes the pixels: leave one out and the
    /// first variant drawn is returned for all the others. Keys made from an Rgba rely on its text
    /// differing from colour to colour.
    /// </summary>
    private static readonly Dictionary<string, Picture> cache = new();
    /// <summary>
    /// Guards the cache, since a Dictionary can't take a write while another thread uses it.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>A picture made once by its builder and shared by every copy that shows it.</summary>
    public static Picture Get(string key, Func<Picture> build)
    {
        // The builder runs with the lock held, so two threads can't draw the same key twice. A C#
        // lock may be taken again by the thread that holds it, which is what lets ArrowTurned ask
        // for Arrow, or ShieldIcon for ShieldPickup, in the middle of its own build.
        lock (gate)
        {
            // The entry is written only after the builder returns. If it throws, nothing is stored
            // and the next request for the key tries again.
            if (!cache.TryGetValue(key, out var p)) cache[key] = p = build();
            return p;
        }
    }

    // ----- the player (faces +x) -----

    private static readonly string[] PlayerTop =
    {
        "....kkkk....",
        "...khhhhk...",
        "..khhhhhhk..",
        "..khhssssk..",
        "..khswkswk..",
        "..khsssssk..",
        "...kSsssk...",
        "..kBbbbbbk..",
    };

    /// <summary>
    /// Frame 0 is the upright pose and any other number gives the sunken one. That pose pushes the
    /// torso down a row and has one leg row fewer, so both come to 8 rows and, under the 8 of
    /// PlayerTop, to 16 in total. Keep the sum equal when editing, or the sprite changes height
    /// between frames.
    /// </summary>
    public static Picture PlayerIdle(int frame) => Get("player_idle" + frame, () => Palette.Pic("player_idle" + frame, Concat(PlayerTop, frame == 0
        ? new[]
        {
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            "..kBbkkbbk..",
            "..kNk..kNk..",
            "..kNk..kNk..",
            "..kk....kk..",
        }
        : new[]
        {
            "............",
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            "..kNkkkkNk..",
            "..kNk..kNk..",
            "..kk....kk..",
        })));

    /// <summary>
    /// The pose repeats every four frames, but the key keeps the number as passed: frames 1 and 5
    /// look alike and take two cache entries. A negative frame gives a negative remainder and so
    /// lands on the last pose.
    /// </summary>
    public static Picture PlayerRun(int frame) => Get("player_run" + frame, () => Palette.Pic("player_run" + frame, Concat(PlayerTop, (frame % 4) switch
    {
        0 => new[]
        {
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            ".kNBbkkbbNk.",
            ".kNk....kNk.",
            "kNk......kk.",
            "kk..........",
        },
        1 => new[]
        {
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            "..kBbkkNk...",
            "..kNk.kNk...",
            "..kNk.kk....",
            "..kk........",
        },
        2 => new[]
        {
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            ".kNBbkkbbNk.",
            ".kk.....kNk.",
            "........kNk.",
            ".........kk.",
        },
        _ => new[]
        {
            ".kBbbbbbbbk.",
            ".kBbbbybbbk.",
            ".ksBnnnnnsk.",
            "..kBbbbbbk..",
            "...kNkkbbk..",
            "...kNk.kNk..",
            "....kk.kNk..",
            "........kk..",
        },
    })));

    /// <summary>
    /// Lying down makes this 16 pixels wide against 12 for the standing poses, while the height
    /// stays 16. The eight empty rows on top put the body in the lower half, where the feet were.
    /// </summary>
    public static Picture PlayerDead => Get("player_dead", () => Palette.Pic("player_dead",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "................",
        "..kkkk...kkkk...",
        ".khhhhkkkBbbbkk.",
        "khhsssBbbbbbbbNk",
        "khskskBbbbybbbNk",
        "khsssskBnnnnbbkk",
        ".kkkkk.kkkkkkk..",
        "................",
        "................"));

    // ----- enemies (face −x) -----

    /// <summary>The ghoul: a green melee chaser with a wide mouth, low and round.</summary>
    public static Picture Ghoul(int frame) => Get("ghoul" + frame, () => Palette.Pic("ghoul" + frame, frame switch
    {
        0 => new[]
        {
            "..............",
            ".....kkkkk....",
            "...kklllllkk..",
            "..kllllllllLk.",
            ".kwrklllllllLk",
            ".kkkllwrklllLk",
            ".klllllkkllllk",
            "kwkwkwkllllLLk",
            "kkkkkkkllllLLk",
            ".klllllllllLLk",
            "..klllllllLLk.",
            "..kLLkkkkkLLk.",
            "..kLk....kLk..",
            "..kk......kk..",
        },
        1 => new[]
        {
            "..............",
            "..............",
            ".....kkkkk....",
            "...kklllllkk..",
            "..kllllllllLk.",
            ".kwrklllllllLk",
            ".kkkllwrklllLk",
            ".klllllkkllllk",
            "kwkwkwkllllLLk",
            "kkkkkkkllllLLk",
            ".klllllllllLLk",
            "..kLllllllLLk.",
            "..kLLkkkkLLk..",
            "...kk....kk...",
        },
        _ => new[] // the bite: mouth open wide
        {
            ".....kkkkk....",
            "...kklllllkk..",
            "..kllllllllLk.",
            ".kwrklllllllLk",
            ".kkkllwrklllLk",
            "kwkwkwkkllllLk",
            "krrrrrrkllllLk",
            "krrrrrrkllllLk",
            "kwkwkwkllllLLk",
            "kkkkkkkllllLLk",
            "..klllllllLLk.",
            "..kLLkkkkkLLk.",
            "..kLk....kLk..",
            "..kk......kk..",
        },
    }));

    /// <summary>The cultist: a tall purple hooded gunner with a glowing mask.</summary>
    public static Picture Cultist(int frame) => Get("cultist" + frame, () => Palette.Pic("cultist" + frame, Concat(new[]
    {
        "....kkkk....",
        "...kppppk...",
        "..kpppppPk..",
        "..kkkkppPk..",
        ".kqykqkpPk..",
        ".kkkkkkpPk..",
        "..kpppppPk..",
        ".kpppppppPk.",
        "kppPpppppPPk",
        "kppPYpppppPk",
        "kppPpppppPPk",
        ".kpPpppppPk.",
    }, frame == 0
        ? new[]
        {
            ".kpPpppppPk.",
            ".kPPPPPPPPk.",
            "..kPk..kPk..",
            "..kk....kk..",
        }
        : new[]
        {
            ".kpPpppppPk.",
            ".kPPPPPPPPk.",
            ".kPk....kPk.",
            ".kk......kk.",
        })));

    /// <summary>
    /// These six rows repeat the first six of Cultist by hand. A change to the hood or mask has to
    /// be made in both places for the loose head to match the body.
    /// </summary>
    public static Picture CultistHead => Get("cultist_head", () => Palette.Pic("cultist_head",
        "....kkkk....",
        "...kppppk...",
        "..kpppppPk..",
        "..kkkkppPk..",
        ".kqykqkpPk..",
        ".kkkkkkpPk.."));

    // ----- NPCs (face −x, towards a player who walks in from the room) -----

    public static Picture Hermit => Get("npc_hermit", () => Palette.Pic("npc_hermit",
        "....kkkk....",
        "...kggggk...",
        "..kgggggGk..",
        "..kssssggk..",
        "..kwkswsgk..",
        "..kssssssk..",
        "..kwwwwwsk..",
        ".kwwwwwwwk..",
        "kNnnwwwnnNk.",
        "kNnnnwnnnNk.",
        "kNnnnnnnnNk.",
        ".kNnnnnnNk..",
        ".kNnnnnnNk.n",
        ".kNNNNNNNk.n",
        "..kNk..kNk.n",
        "..kk....kk.k"));

    public static Picture Merchant => Get("npc_merchant", () => Palette.Pic("npc_merchant",
        "...kkkkkk...",
        "..kYyyyyYk..",
        ".kkkkkkkkkk.",
        "..kssssssk..",
        "..kwkswsSk..",
        "..kssssssk..",
        "...khhhhk...",
        "..kOooooOk..",
        ".kOooYoooOk.",
        "kOooYoYoooOk",
        "kOoooYooooOk",
        ".kOoooooooOk",
        ".kOOOOOOOOk.",
        "..kNk..kNk..",
        "..kNk..kNk..",
        "..kk....kk.."));

    // ----- weapons (point +y, grip at the centre) -----

    /// <summary>The look of a weapon variant; the rare edition recolours the metal to its rarity.</summary>
    public static Picture WeaponLook(Weapon.GunVariant variant, bool rare) => Get($"weapon_{variant}_{rare}", () =>
    {
        // This plain picture is not stored under a key of its own. A request for the rare edition
        // draws the plain map again and recolours that, whether or not the common edition is
        // cached already.
        var basePic = Palette.Pic("weapon_" + variant, WeaponMap(variant));
        if (!rare) return basePic;
        // Only pixels that equal one of these four colours change, so the outline and any other
        // detail look the same in both editions.
        return Recolour(basePic, "weapon_" + variant + "_rare", new Dictionary<Rgba, Rgba>
        {
            [Palette.Steel] = Palette.Yellow, [Palette.SteelDark] = Palette.Gold,
            [Palette.Wood] = Palette.Purple, [Palette.WoodDark] = Palette.PurpleDark,
        });
    });

    /// <summary>
    /// Each map has 20 rows with the muzzle in row 0, and the empty rows at the bottom are ballast
    /// that brings the grip to the middle. The shotgun, for example, is 14 drawn rows plus 6 empty
    /// ones, which puts the turning point between rows 10 and 11. Remove the padding and the weapon
    /// swings about the wrong spot. A variant without its own case gets the sniper's map.
    /// </summary>
    private static string[] WeaponMap(Weapon.GunVariant v) => v switch
    {
        Weapon.GunVariant.Rifle => new[]
        {
            "..k..", ".ktk.", ".ktk.", ".ktk.", ".ktk.", "ktttk", "ktTtk", "ktTtk", "kTTTk", "kTnTk",
            "kNnNk", ".kNk.", ".kNk.", ".kk..", ".....", ".....", ".....", ".....", ".....", ".....",
        },
        Weapon.GunVariant.Shotgun => new[]
        {
            ".kk.kk.", "ktkktk.", "ktkktk.", "ktkktk.", "ktttttk", "kTTTTTk", ".knnnk.", ".knnnk.", ".kNnNk.", ".kNnNk.",
            "..kNk..", "..kNk..", "..kNk..", "..kkk..", ".......", ".......", ".......", ".......", ".......", ".......",
        },
        Weapon.GunVariant.RPG => new[]
        {
            ".kkkk.", "krrrrk", "kRrrRk", ".ktTk.", "kttttk", "kttTtk", "kttTtk", "kttTtk", "kttTtk", "kTTTTk",
            "kTnTTk", ".kNk..", ".kNk..", "kttttk", "kTTTTk", ".kkkk.", "......", "......", "......", "......",
        },
        Weapon.GunVariant.Laser => new[]
        {
            "..kk..", ".kcck.", ".kCCk.", "..kk..", ".kttk.", "kttttk", "ktcCtk", "ktcCtk", "ktttTk", "kTTTTk",
            ".kNk..", ".kNk..", ".kkk..", "......", "......", "......", "......", "......", "......", "......",
        },
        Weapon.GunVariant.Magic => new[]
        {
            "..kkk..", ".kqwqk.", "kqwqwqk", ".kqwqk.", "..kkk..", "..kNk..", "..kNk..", "..knk..", "..knk..", "..knk..",
            "..kNk..", "..knk..", "..knk..", "..kNk..", "..kkk..", ".......", ".......", ".......", ".......", ".......",
        },
        Weapon.GunVariant.Dual => new[]
        {
            ".k.", "ktk", "ktk", "ktk", "ktk", "kTk", "kTk", "kNk", "kNk", "kNk",
            "kk.", "...", "...", "...", "...", "...", "...", "...", "...", "...",
        },
        _ => new[] // Sniper: long barrel with a scope
        {
            "..k..", ".ktk.", ".ktk.", ".ktk.", ".ktk.", ".ktk.", ".ktk.", "kkTkk", "kcTck", "kkTkk",
            "ktttk", "ktTtk", "kTnTk", "kNnNk", ".kNk.", ".kNk.", ".kk..", ".....", ".....", ".....",
        },
    };

    /// <summary>The enemy's blaster: a short purple pistol.</summary>
    public static Picture EnemyGun => Get("enemy_gun", () => Palette.Pic("enemy_gun",
        ".kk.", "kqqk", "kPPk", "kPPk", "kPPk", "kPPk", "kPNk", ".kNk", ".kk.", "....", "....", "....", "....", "....", "...."));

    /// <summary>The glow under a weapon lying on the floor, in its rarity's colour.</summary>
    public static Picture FloorGlow(Rgba colour) => Get($"glow_{colour}", () =>
    {
        // 28 pixels make the glow 1.75 world units across at 16 pixels to the unit.
        var c = new PixelCanvas(28, 28);
        for (int y = 0; y < 28; y++)
            for (int x = 0; x < 28; x++)
            {
                // The half pixel measures from the pixel's centre, which keeps the glow symmetric:
                // columns 13 and 14 come out at -0.5/14 and +0.5/14. Dividing by 14 makes a
                // distance of 1 the edge of the picture.
                float dx = (x + 0.5f - 14) / 14f, dy = (y + 0.5f - 14) / 14f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Opacity falls with the square of the distance left to the edge, and a band
                // between 0.82 and 0.95 adds 0.5 to form a ring. The centre gets about 0.45,
                // halfway out gets 0.11, and 0.9 gets about 0.50. The corners, at 1 or beyond, are
                // not painted.
                if (d < 1f) c.Set(x, y, colour.WithAlpha(0.45f * (1 - d) * (1 - d) + (d > 0.82f && d < 0.95f ? 0.5f : 0f)));
            }
        return c.ToPicture("glow");
    });

    /// <summary>The sniper's sight: a thin red line from the grip along +y (the lower half is empty).</summary>
    public static Picture SniperSight => Get("sniper_sight", () =>
    {
        // The height is twice the line's length because the sprite turns about its centre. Drawing
        // 80 of the 160 rows gives 5 world units of line ahead of the grip and nothing behind it.
        var c = new PixelCanvas(1, 160);
        // Row 0 is the far end, so the line grows stronger towards the grip: opacity 0.15 at the
        // tip and about 0.59 at row 79.
        for (int y = 0; y < 80; y++) c.Set(0, y, Palette.Red.WithAlpha(0.15f + 0.45f * y / 80f));
        return c.ToPicture("sniper_sight");
    });

    // ----- projectiles (fly along +y) -----

    public static Picture Pellet => Get("pellet", () => Palette.Pic("pellet", ".kk.", "kwyk", "kyyk", "kyOk", "kOOk", ".kk."));
    public static Picture EnemyOrb => Get("enemy_orb", () => Palette.Pic("enemy_orb", ".kkk.", "kqwqk", "kqqqk", "kQqQk", ".kkk."));
    public static Picture BounceRing => Get("bounce_ring", () => Palette.Pic("bounce_ring", ".kkk.", "kccck", "kcick", "kCcCk", ".kkk."));
    /// <summary>
    /// The nose is in row 0, the side that faces +y, so the rocket flies nose first. A projectile
    /// drawn the other way up would travel backwards.
    /// </summary>
    public static Picture Rocket => Get("rocket", () => Palette.Pic("rocket", "..k..", ".krk.", "krrrk", "ktttk", "ktTtk", "ktTtk", "kTTTk", "kokok", ".y.y."));
    public static Picture IceShard => Get("ice_shard", () => Palette.Pic("ice_shard", "..k..", ".kik.", ".kik.", "kiick", "kicCk", ".kCk.", ".kCk.", "..k.."));
    public static Picture Dynamite => Get("dynamite", () => Palette.Pic("dynamite", "..y.", "..o.", "..k.", ".kkk", "krrk", "kwwk", "krrk", "kRRk", ".kk."));
    public static Picture Fireball => Get("fireball", () => Palette.Pic("fireball", ".kkk.", "kyyok", "kywyk", "koyok", ".kOk.", "..k.."));

    // ----- items -----

    public static Picture ChestClosed => Get("chest_closed", () => Palette.Pic("chest_closed",
        "..kkkkkkkkkkkk..",
        ".kNnnnnnnnnnnNk.",
        "kNnnnnnnnnnnnnNk",
        "kYYYYYYYYYYYYYYk",
        "kNnnnnkyykNnnnNk",
        "kkkkkkkYYkkkkkkk",
        "kNnnnnnkknnnnnNk",
        "kNnnnnnnnnnnnnNk",
        "kNnnnnnnnnnnnnNk",
        "kYYYYYYYYYYYYYYk",
        "kNNNNNNNNNNNNNNk",
        ".kkkkkkkkkkkkkk."));

    /// <summary>
    /// Same 16 by 12 size as the closed and the angry chest, so a chest can change its look without
    /// shifting or changing size on the floor.
    /// </summary>
    public static Picture ChestOpen => Get("chest_open", () => Palette.Pic("chest_open",
        "..kkkkkkkkkkkk..",
        ".kNnnnnnnnnnnNk.",
        "kYYYYYYYYYYYYYYk",
        "kkkkkkkkkkkkkkkk",
        "kNkkkkkkkkkkkkNk",
        "kNkyYkkkkkkYykNk",
        "kNnnnnnnnnnnnnNk",
        "kNnnnnnnnnnnnnNk",
        "kNnnnnnnnnnnnnNk",
        "kYYYYYYYYYYYYYYk",
        "kNNNNNNNNNNNNNNk",
        ".kkkkkkkkkkkkkk."));

    /// <summary>The angry chest: the lid is a mouth, the lock an eye.</summary>
    public static Picture ChestAngryLook(int frame) => Get("chest_angry" + frame, () => Palette.Pic("chest_angry" + frame,
        "..kkkkkkkkkkkk..",
        ".kRrrrrrrrrrrRk.",
        "kRrkwrkrrkwrkrRk",
        "kRrrkkrrrrkkrrRk",
        "kwkwkwkwkwkwkwkk",
        frame == 0 ? "krrrrrrrrrrrrrrk" : "kkkkkkkkkkkkkkkk",
        frame == 0 ? "kwkwkwkwkwkwkwkk" : "kwkwkwkwkwkwkwkk",
        "kNnnnnnnnnnnnnNk",
        "kNnnnnnnnnnnnnNk",
        "kYYYYYYYYYYYYYYk",
        "kNNNNNNNNNNNNNNk",
        ".kkkkkkkkkkkkkk."));

    public static Picture Potion => Get("potion", () => Palette.Pic("potion",
        "...kk...", "..kNNk..", "..kwwk..", ".kkrrkk.", "krrwrrrk", "krwrrrrk", "krrrrrRk", "kRrrrRRk", ".kkkkkk."));

    public static Picture BigPotion => Get("big_potion", () => Palette.Pic("big_potion",
        "...kkk....", "...kNk....", "..kwwwk...", "..kllwk...", ".kllllLk..", "kllwlllLk.", "klwllllLk.", "kllllllLk.", "kLllllLLk.", ".kkkkkkk.."));

    public static Picture ShieldPickup => Get("shield_pickup", () => Palette.Pic("shield_pickup",
        ".kkkkkkkkk.", "kcwccccccCk", "kcwccyccCCk", "kccccyycCCk", "kcccyyyyCCk", "kcccccyCCCk", ".kccccCCCk.", ".kCccCCCCk.", "..kCCCCCk..", "...kCCCk...", "....kkk...."));

    public static Picture ShieldBubble => Get("shield_bubble", () =>
    {
        // At 30 pixels the bubble is nearly two world units across, enough to surround a hero
        // drawn 12 by 16.
        var c = new PixelCanvas(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
            {
                float dx = (x + 0.5f - 15) / 15f, dy = (y + 0.5f - 15) / 15f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The inside thickens slowly from 0.12 at the centre to about 0.28 at a distance
                // of 0.8, so whoever is within stays visible. Past 0.86 it jumps to 0.85, which
                // draws the rim.
                if (d < 1f) c.Set(x, y, Palette.Cyan.WithAlpha(d > 0.86f ? 0.85f : 0.12f + 0.25f * d * d));
            }
        // The three glints in the upper left come after the loop, which would otherwise paint over
        // them.
        c.Set(9, 8, Palette.White); c.Set(10, 7, Palette.White); c.Set(8, 10, Palette.White);
        return c.ToPicture("shield_bubble");
    });

    // ----- level furniture -----

    public static Picture PortalLook(int frame) => Get("portal" + frame, () =>
    {
        // The frame number only feeds the phase of the swirl below. Rim, core and size are the
        // same in all frames, so the portal appears to turn in place.
        var c = new PixelCanvas(40, 40);
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                // These offsets stay in pixels, unlike those in the glow and the bubble. Only the
                // distance is divided by 20, as the angle depends on nothing but the ratio of the
                // two.
                float dx = x + 0.5f - 20, dy = y + 0.5f - 20;
                float d = MathF.Sqrt(dx * dx + dy * dy) / 20f;
                if (d >= 1f) continue;
                float a = MathF.Atan2(dy, dx);
                // Three times the angle gives three arms. The factor must be a whole number, or a
                // seam shows where Atan2 jumps from pi to -pi. Adding the distance bends the arms
                // into a spiral. A frame moves the phase by 1.6, which turns the arms by 1.6/3,
                // about 31 degrees. Four frames add up to 6.4, close to a full 6.28, so frame 4
                // looks almost like frame 0 and a loop of four has no visible jump.
                float swirl = MathF.Sin(a * 3 + d * 9 - frame * 1.6f);
                // The rim is tested first, so the swirl can't break the outline. Inside it a sine
                // of 0.5 gives cyan, 0 gives purple and -0.5 gives dark purple.
                var col = d > 0.9f ? Palette.Outline
                    : swirl > 0.35f ? Palette.Cyan
                    : swirl > -0.3f ? Palette.Purple
                    : Palette.PurpleDark;
                // The core replaces whatever the swirl chose within 0.22 of the radius, about 4.4
                // pixels, where the arms would crowd into noise.
                if (d < 0.22f) col = Palette.White;
                c.Set(x, y, col);
            }
        return c.ToPicture("portal" + frame);
    });

    /// <summary>
    /// ArrowTurned derives the other directions from these pixels, so the tip must stay at the top.
    /// </summary>
    public static Picture Arrow => Get("arrow", () => Palette.Pic("arrow",
        "....kk....", "...kyyk...", "..kyyyyk..", ".kyyyyyyk.", "kyyyyyyyyk", "kkkyyyykkk", "..kyyyyk..", "..kYyyYk..", "..kYYYYk..", "..kkkkkk.."));

    /// <summary>The arrow turned a number of quarter turns clockwise (0 up, 1 right, 2 down, 3 left).</summary>
    public static Picture ArrowTurned(int quarters) => Get("arrow_q" + quarters, () =>
    {
        var src = Arrow;
        int w = src.Width, h = src.Height;
        // An odd number of quarter turns exchanges width and height. Pass 0 or more: for -1 both
        // this test and the switch below fall through, and the arrow comes out unturned.
        bool swap = quarters % 2 == 1;
        int ow = swap ? h : w, oh = swap ? w : h;
        var px = new Rgba[ow * oh];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Gives the target of each source pixel. For one turn of the 10 by 10 arrow, the
                // tip at (4, 0) goes to (9 - 0, 4) = (9, 4), the right edge.
                var (nx, ny) = (quarters % 4) switch { 1 => (h - 1 - y, x), 2 => (w - 1 - x, h - 1 - y), 3 => (y, w - 1 - x), _ => (x, y) };
                // The target index steps by the turned width and the source index by the original
                // one. Mixing them up goes unnoticed while the arrow is square and scrambles any
                // other shape.
                px[ny * ow + nx] = src.Pixels[y * w + x];
            }
        // No scale or pivot is passed, so the turned arrow gets the constructor's defaults.
        // Recolour, in contrast, copies both from its source.
        return new Picture("arrow_q" + quarters, ow, oh, px);
    });

    public static Picture Pillar => Get("pillar", () => Palette.Pic("pillar",
        ".kkkkkkkkkkkkkk.", "kuuuuuuuuuuuuuuk", "kummmmmmmmmmmmMk", "kkkkkkkkkkkkkkkk", ".kmmmmmmmmmmmMk.", ".kmummmmmmmmmMk.",
        ".kmummmmmmmmmMk.", ".kmummmmmmvmmMk.", ".kmummmmmvvmmMk.", ".kmummmmmmmmmMk.", ".kmummmmmmmmmMk.", ".kmmmmmmmmmmmMk.",
        "kkkkkkkkkkkkkkkk", "kummmmmmmmmmmmMk", "kMMMMMMMMMMMMMMk", ".kkkkkkkkkkkkkk."));

    /// <summary>
    /// Any frame but 0 moves the tip and the lower part of the flame one pixel to the right. The
    /// other rows are shared, so the post stands still while the flame flickers.
    /// </summary>
    public static Picture Torch(int frame) => Get("torch" + frame, () => Palette.Pic("torch" + frame,
        frame == 0 ? "..y..." : "...y..", ".yoy..", frame == 0 ? ".oyo.." : "..oyo.", "..o...", ".kNk..", ".kNk..", ".kNk..", "..k..."));

    public static Picture Bones => Get("bones", () => Palette.Pic("bones",
        "..........", ".ww....ww.", "..ww..ww..", "...wwww...", "...wwww...", "..ww..ww..", ".ww..gg.ww", ".....ggg..", "......g..."));

    public static Picture Skull => Get("skull", () => Palette.Pic("skull", ".kkkk.", "kwwwwk", "wkwwkw", "kwwwwk", ".kwkw."));

    public static Picture Rug(int w, int h, Rgba main, Rgba edge) => Get($"rug_{w}_{h}_{main}_{edge}", () =>
    {
        // The size comes in world units, 16 pixels each, so a 3 by 2 rug is 48 by 32 pixels. Both
        // sizes and both colours are in the key because all four change the result.
        var c = new PixelCanvas(w * 16, h * 16);
        // The edge colour covers the whole canvas first, and the main colour then leaves a border
        // of 3 pixels showing.
        c.Fill(0, 0, c.Width, c.Height, edge);
        c.Fill(3, 3, c.Width - 6, c.Height - 6, main);
        // Stitches sit every 8 pixels, starting at 6. Row 5 and row Height - 6 are the same
        // distance from their edges, so the two lines mirror each other. The next loop does the
        // same for the sides.
        for (int x = 6; x < c.Width - 6; x += 8) { c.Set(x, 5, Palette.Yellow); c.Set(x, c.Height - 6, Palette.Yellow); }
        for (int y = 6; y < c.Height - 6; y += 8) { c.Set(5, y, Palette.Yellow); c.Set(c.Width - 6, y, Palette.Yellow); }
        return c.ToPicture("rug");
    });

    // ----- marks left by effects -----

    public static Picture Scorch => Get("scorch", () =>
    {
        var c = new PixelCanvas(48, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float dx = x + 0.5f - 24, dy = y + 0.5f - 24;
                // A hash of the pixel's position is added to the distance, which frays the
                // outline. It depends only on x, y and a fixed number, so the stain has the same
                // shape in every run.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 24f + 0.25f * (Hash.Unit(x, y, 7) - 0.5f);
                // Opacity is highest near the middle, up to 0.75, and is down to about 0.07 at the
                // 0.95 cut, so the ragged border shows no hard step.
                if (d < 0.95f) c.Set(x, y, Rgba.Hex(0x0c0810, 0.75f * (1 - d * d)));
            }
        return c.ToPicture("scorch");
    });

    public static Picture Splat(Rgba colour) => Get($"splat_{colour}", () =>
    {
        var c = new PixelCanvas(32, 32);
        // Nine blobs at steps of 0.7 radians run from 0.3 to 5.9, just short of a full turn, so
        // they spread around the centre without landing on the first one.
        for (int i = 0; i < 9; i++)
        {
            // With a hash between 0 and 1 the distance is 3 to 12, cut to at most 9.6 by the 0.8
            // below. Adding the largest blob radius of 5 reaches 14.6, which stays inside the 16
            // pixels from centre to border.
            float a = i * 0.7f + 0.3f, r = 3 + 9 * Hash.Unit(i, 3);
            // The size uses a different second number for the hash than the distance does, so far
            // blobs are not bound to be the large ones.
            c.Disc(16 + MathF.Cos(a) * r * 0.8f, 16 + MathF.Sin(a) * r * 0.8f, 2 + 3 * Hash.Unit(i, 9), colour.WithAlpha(0.85f));
        }
        // The middle disc ties the nearer blobs into one stain, while small ones further out can
        // stand apart as droplets.
        c.Disc(16, 16, 6, colour.WithAlpha(0.85f));
        return c.ToPicture("splat");
    });

    // ----- user interface -----

    public static Picture Heart => Get("heart", () => Palette.Pic("heart",
        ".kk...kk.", "krrk.kwrk", "krrrkrwrk", "krrrrrrrk", ".krrrrrRk", "..krrrRk.", "...krRk..", "....kk..."));

    /// <summary>
    /// A second key for the very same picture object, so a change to the pickup's map changes the
    /// icon as well.
    /// </summary>
    public static Picture ShieldIcon => Get("shield_icon", () => ShieldPickup);

    public static Picture SwapIcon => Get("swap_icon", () => Palette.Pic("swap_icon",
        "...kk.....", "..kwk.....", ".kwwkkkkk.", "kwwwwwwwwk", ".kwwkkkkk.", "..kwk.kk..", "...kk.kwk.", ".kkkkkkwwk", "kwwwwwwwwk", ".kkkkkkwwk", "......kwk.", "......kk.."));

    public static Picture HandIcon => Get("hand_icon", () => Palette.Pic("hand_icon",
        "...k.k....", "..kwkwk...", "..kwkwkk..", "..kwkwkwk.", "k.kwwwwwk.", "kwkwwwwwk.", ".kwwwwwwk.", "..kwwwwk..", "...kwwk...", "...kkkk..."));

    public static Picture PauseIcon => Get("pause_icon", () => Palette.Pic("pause_icon",
        "kkk.kkk", "kwk.kwk", "kwk.kwk", "kwk.kwk", "kwk.kwk", "kwk.kwk", "kkk.kkk"));

    public static Picture StickBase => Get("stick_base", () =>
    {
        // A radius of 31 around the centre of a 64 pixel square leaves a pixel of margin, so the
        // circle is not cut off at the border.
        var c = new PixelCanvas(64, 64);
        c.Disc(32, 32, 31, Palette.White.WithAlpha(0.12f));
        c.Ring(32, 32, 31, 2, Palette.White.WithAlpha(0.5f));
        c.Disc(32, 32, 12, Palette.White.WithAlpha(0.35f));
        return c.ToPicture("stick_base");
    });

    /// <summary>A flat UI rectangle with a dark outline: the frame of bars and panels.</summary>
    public static Picture Frame(Rgba fill) => Get($"frame_{fill}", () =>
    {
        // The fill covers all but the outermost pixel on each side, which stays as the outline.
        // Stretching the picture also stretches that line.
        var c = new PixelCanvas(16, 16);
        c.Fill(0, 0, 16, 16, Palette.Outline);
        c.Fill(1, 1, 14, 14, fill);
        return c.ToPicture("frame");
    });

    /// <summary>
    /// One flat colour looks the same at any scale, so 4 by 4 pixels are enough however large it is
    /// shown.
    /// </summary>
    public static Picture Solid(Rgba colour) => Get($"solid_{colour}", () => Picture.Solid("solid", 4, 4, colour));

    /// <summary>A weapon's muzzle flash: a hot star, bigger for the heavy guns, a cold one for the wand.</summary>
    public static Picture MuzzleFlash(Weapon.GunVariant variant) => Get($"muzzle_{variant}", () => variant switch
    {
        Weapon.GunVariant.RPG or Weapon.GunVariant.Shotgun => Palette.Pic("muzzle_big",
            "...y.y...", "..yyoyy..", ".yowwwoy.", "yowwwwwoy", ".yowwwoy.", "..yyoyy..", "...y.y..."),
        Weapon.GunVariant.Magic or Weapon.GunVariant.Laser => Palette.Pic("muzzle_cold",
            "..c.c..", ".cwwwc.", "cwwwwwc", ".cwwwc.", "..c.c.."),
        _ => Palette.Pic("muzzle", "..y..", ".ywy.", "ywwwy", ".ywy.", "..y.."),
    });

    /// <summary>The ring that keeps a shrunk hero in sight: bright, with four ticks pointing in.</summary>
    public static Picture HeroRing => Get("hero_ring", () => Palette.Pic("hero_ring",
        "......wyw......", "....ww.y.ww....", "...w.......w...", "..w.........w..", ".w...........w.", ".w...........w.",
        "w.............w", "yy...........yy", "w.............w", ".w...........w.", ".w...........w.", "..w.........w..",
        "...w.......w...", "....ww.y.ww....", "......wyw......"));

    /// <summary>The aiming reticle: a broken ring with a dot, outlined so it reads on any floor.</summary>
    public static Picture Reticle => Get("reticle", () => Palette.Pic("reticle",
        "....kkk....", "....kwk....", "...........", "...........", "kk.......kk", "kw...y...wk", "kk.......kk", "...........", "...........", "....kwk....", "....kkk...."));

    /// <summary>Dark red edges fading to a clear middle, stretched over the screen (the low-health warning).</summary>
    public static Picture Vignette => Get("vignette", () =>
    {
        // 64 by 36 has the 16:9 shape of a common screen. The fade is smooth, so so few pixels can
        // be stretched over all of it.
        const int w = 64, h = 36;
        var px = new Rgba[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Each axis is measured against its own half size, so the fade starts at the same
                // share of the width and of the height.
                float dx = MathF.Abs(x + 0.5f - w / 2f) / (w / 2f), dy = MathF.Abs(y + 0.5f - h / 2f) / (h / 2f);
                // Taking the larger of the two gives a rectangular fade that follows the screen's
                // edges, where a true distance would give a round one.
                float d = MathF.Max(dx, dy);
                // Zero up to 0.62 keeps the middle clear, then it climbs to 1 at the edge.
                // Squaring it below softens the start: a distance of 0.81 gives 0.5 here and an
                // opacity of 0.25.
                float a = Math.Clamp((d - 0.62f) / 0.38f, 0f, 1f);
                px[y * w + x] = Palette.RedDark.WithAlpha(a * a);
            }
        return new Picture("vignette", w, h, px);
    });

    /// <summary>The ultimate flame that fills as the ultimate charges.</summary>
    public static Picture Flame => Get("flame", () => Palette.Pic("flame",
        "....k.....", "...kyk....", "...kyyk...", "..kyoyk.k.", "..kyooykyk", ".kyoooyyyk", ".kyoroooyk", "kyorrrooyk", "kyorrrroyk", "kyorwrroyk", ".kyorroyk.", "..kyyyyk..", "...kkkk..."));

    public static Picture CardBack(Rgba colour) => Get($"card_{colour}", () =>
    {
        // Each rectangle covers the inside of the one before, so the order matters. What remains
        // is 2 pixels of outline, 3 of the card's colour and a dark 30 by 46 field, with the ring
        // at its centre.
        var c = new PixelCanvas(40, 56);
        c.Fill(0, 0, 40, 56, Palette.Outline);
        c.Fill(2, 2, 36, 52, colour);
        c.Fill(5, 5, 30, 46, Palette.Void);
        c.Ring(20, 28, 11, 2, colour);
        return c.ToPicture("card");
    });

    // ----- helpers -----

    private static string[] Concat(string[] a, string[] b)
    {
        // The rows of the first array end up on top. Both parts need the same row width, 12 for
        // the player and the cultist, to form one rectangle.
        var r = new string[a.Length + b.Length];
        a.CopyTo(r, 0); b.CopyTo(r, a.Length);
        return r;
    }

    public static Picture Recolour(Picture p, string name, IReadOnlyDictionary<Rgba, Rgba> swap)
    {
        // Writes to a new array because the source may be a cached picture that other sprites are
        // showing.
        var px = new Rgba[p.Pixels.Length];
        // Each pixel is looked up once, by its old colour, so swaps don't chain: a colour that has
        // just been put in is not replaced again, even if it is also a key.
        for (int i = 0; i < px.Length; i++) px[i] = swap.TryGetValue(p.Pixels[i], out var c) ? c : p.Pixels[i];
        // Scale and pivot are carried over, so a recoloured weapon keeps its size and still turns
        // about its grip.
        return new Picture(name, p.Width, p.Height, px, p.PixelsPerUnit, p.PivotX, p.PivotY);
    }
}
