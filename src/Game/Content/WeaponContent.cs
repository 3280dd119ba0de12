namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The weapon catalogue's templates. A weapon's position in <see cref="All"/> is its weapon_id.
/// Commons are steel and wood with a white label; the rare editions are gold and violet with a
/// coloured label and floor glow (violet for the epic tier, gold for the legendary tier).
/// </summary>
public sealed class WeaponContent
{
    public required List<SceneObject> All;
    public required List<SceneObject> RareTier, EpicTier, LegendaryTier, SpecialTier;

    private enum Tier { Starter, Rare, Epic, Legendary }

    /// <summary>
    /// One weapon's row: how often it fires (seconds between shots) and what one of its rounds takes
    /// from what it hits, and the blast's damage for explosive rounds. The round it names must deal
    /// exactly that: the catalogue is checked against its rounds as it is built.
    /// </summary>
    private sealed record Entry(string NameKey, Weapon.GunVariant Variant, Tier Tier, float Interval, int Damage, int Blast, Func<ProjectileContent, SceneObject> Bullet);

    /// <summary>The catalogue in weapon_id order; the first entry is the weapon a new run starts with.</summary>
    private static readonly Entry[] Catalogue =
    {
        // name, variant, tier, seconds between shots (the fire rate), damage of a round, damage of its blast, the round
        new("weapon.rifle",            Weapon.GunVariant.Rifle,   Tier.Starter,   0.22f,     2,      0,     p => p.Pellet),
        new("weapon.shotgun",          Weapon.GunVariant.Shotgun, Tier.Rare,      0.9f,      2,      0,     p => p.ShotgunPellet), // ×5 pellets
        new("weapon.bazooka",          Weapon.GunVariant.RPG,     Tier.Rare,      1.15f,     3,      10,    p => p.Rocket),
        new("weapon.laser",            Weapon.GunVariant.Laser,   Tier.Rare,      0.4f,      3,      0,     p => p.BounceBolt),
        new("weapon.ice_wand",         Weapon.GunVariant.Magic,   Tier.Rare,      0.9f,      4,      0,     p => p.IceShard),      // ×8 shards
        new("weapon.twins",            Weapon.GunVariant.Dual,    Tier.Rare,      0.42f,     2,      0,     p => p.DualRound),     // ×2 barrels
        new("weapon.sniper",           Weapon.GunVariant.Sniper,  Tier.Rare,      1.1f,      8,      0,     p => p.SniperRound),
        new("weapon.assault_rifle",    Weapon.GunVariant.Rifle,   Tier.Epic,      0.12f,     2,      0,     p => p.Pellet),
        new("weapon.grenade_launcher", Weapon.GunVariant.RPG,     Tier.Legendary, 0.9f,      5,      9,     p => p.Dynamite),
        new("weapon.windfall",         Weapon.GunVariant.Shotgun, Tier.Epic,      0.45f,     2,      0,     p => p.ShotgunPellet),
        new("weapon.prism",            Weapon.GunVariant.Laser,   Tier.Legendary, 0.28f,     3,      0,     p => p.BounceBolt),
        new("weapon.thunder_wand",     Weapon.GunVariant.Magic,   Tier.Legendary, 0.6f,      4,      0,     p => p.IceShard),
        new("weapon.colts",            Weapon.GunVariant.Dual,    Tier.Epic,      0.2f,      2,      0,     p => p.DualRound),
        new("weapon.eagle_eye",        Weapon.GunVariant.Sniper,  Tier.Legendary, 0.75f,     8,      0,     p => p.SniperRound),
    };

    /// <summary>The row's damage is what its round deals: a row and a round that disagree stop the build.</summary>
    private static SceneObject RoundOf(Entry s, ProjectileContent shots)
    {
        var round = s.Bullet(shots);
        int damage = round.GetComponent<Bullet>()?.damage ?? 0, blast = round.GetComponent<ExplosingBox>()?.damage ?? 0;
        if (damage != s.Damage || blast != s.Blast)
            throw new InvalidOperationException($"{s.NameKey}: the table says damage {s.Damage}, blast {s.Blast}; its round {round.Name} deals {damage}, {blast}");
        return round;
    }

    public static int StarterId => 0;

    public static WeaponContent Build(ProjectileContent shots, TextCatalogue? texts = null)
    {
        var all = new List<SceneObject>();
        var tiers = new Dictionary<Tier, List<SceneObject>> { [Tier.Starter] = new(), [Tier.Rare] = new(), [Tier.Epic] = new(), [Tier.Legendary] = new() };
        for (int id = 0; id < Catalogue.Length; id++)
        {
            var w = Make(Catalogue[id], id, shots, texts);
            all.Add(w);
            tiers[Catalogue[id].Tier].Add(w);
        }
        return new WeaponContent
        {
            All = all, RareTier = tiers[Tier.Rare], EpicTier = tiers[Tier.Epic], LegendaryTier = tiers[Tier.Legendary],
            SpecialTier = new List<SceneObject>(),
        };
    }

    private static Rgba LabelColour(Tier t) => t switch
    {
        Tier.Epic => Palette.EpicViolet,
        Tier.Legendary => Palette.LegendGold,
        _ => Rgba.White,
    };

    private static SceneObject Make(Entry s, int id, ProjectileContent shots, TextCatalogue? texts)
    {
        var name = TextContent.Text(texts, s.NameKey);
        bool rare = s.Tier is Tier.Epic or Tier.Legendary;
        var root = Kit.Obj($"Weapon_{id:00}_{s.Variant}", tag: Tags.Weapon, layer: GameLayers.Items);
        Kit.Sprite(root, Art.WeaponLook(s.Variant, rare), Sorting.Weapon);
        var reach = Kit.Circle(root, 0.9f, trigger: true);
        var shotPoint = Kit.Obj("ShotPoint", root);                                                    // child 0
        var body = root.GetComponent<SpriteView>()!;
        var flash = Kit.Sprite(Kit.Obj("MuzzleFlash", shotPoint), Art.MuzzleFlash(s.Variant), Sorting.Weapon + 1, Rgba.White.WithAlpha(0f));
        var muzzle = shotPoint.Add(new MuzzleFlash { flash = flash, body = body, kick = s.Variant is Weapon.GunVariant.RPG or Weapon.GunVariant.Shotgun ? 0.24f : 0.12f });
        Kit.Sprite(Kit.Obj("FloorLook", root), Art.FloorGlow(rare ? LabelColour(s.Tier) : Palette.LightGrey), Sorting.Glow); // child 1
        var extra = Kit.Obj(s.Variant switch { Weapon.GunVariant.Sniper => "Sight", Weapon.GunVariant.Dual => "SecondBarrel", _ => "Extra" }, root); // child 2
        var w = root.Add(new Weapon
        {
            nameOfWeapon = name, offset = -90f, bullet = RoundOf(s, shots), shotPoint = shotPoint,
            startTimeBtwShoots = s.Interval, gunType = Weapon.GunType.Default, rarityColor = LabelColour(s.Tier),
            weapon_id = id, shootSound = Sounds.Shot(s.Variant), weaponRarity = rare ? Weapon.Rarity.Rare : Weapon.Rarity.Common,
            gunVariant = s.Variant, behindBy = Sorting.Weapon - Sorting.Character + 1, muzzleFlash = muzzle, pickupReach = reach,
        });
        switch (s.Variant)
        {
            case Weapon.GunVariant.Sniper:
                Kit.Sprite(extra, Art.SniperSight, Sorting.Weapon - 1);
                extra.SetActive(false); // shown only while held
                break;
            case Weapon.GunVariant.Dual:
                extra.LocalPosition = new System.Numerics.Vector3(0.3f, 0, 0);
                Kit.Sprite(extra, Art.WeaponLook(s.Variant, rare), Sorting.Weapon);
                var second = extra.Add(new Weapon
                {
                    nameOfWeapon = name, offset = -90f, bullet = w.bullet, shotPoint = Kit.Obj("ShotPoint", extra),
                    startTimeBtwShoots = s.Interval, gunVariant = Weapon.GunVariant.Rifle, weapon_id = id,
                });
                // The second barrel only lends its muzzle; the main gun aims, places and fires it.
                second.Enabled = false;
                break;
        }
        return root;
    }

    /// <summary>The cultists' blaster, held as a child of its enemy: volleys of slow magenta orbs with calm pauses between.</summary>
    public static SceneObject AttachBlaster(SceneObject enemy, ProjectileContent shots, float x, float y)
    {
        var root = Kit.Obj("EnemyBlaster", enemy, x, y, layer: GameLayers.Enemies);
        Kit.Sprite(root, Art.EnemyGun, Sorting.Weapon);
        var shotPoint = Kit.Obj("ShotPoint", root);
        Kit.Obj("FloorLook", root).SetActive(false);
        Kit.Obj("Extra", root);
        root.Add(new Weapon
        {
            nameOfWeapon = TextContent.Text(null, "weapon.blaster"), offset = -90f, bullet = shots.EnemyOrb, shotPoint = shotPoint, timeBtwShoots = 0.8f,
            startTimeBtwShoots = 1.1f, gunType = Weapon.GunType.Enemy, gunVariant = Weapon.GunVariant.Rifle,
            calmBorders = new System.Numerics.Vector2(1.2f, 2.6f), attackBorders = new System.Numerics.Vector2(0.9f, 1.6f),
            shootSound = Sounds.EnemyShot, weapon_id = -1,
        });
        return root;
    }

    /// <summary>
    /// The one sphere weapon: it drops its bomb once, when it starts. The angry chest carries it
    /// switched off and lights it after its fuse.
    /// </summary>
    public static SceneObject AttachBomb(SceneObject parent, ProjectileContent shots)
    {
        var bomb = Kit.Obj("Bomb", parent);
        bomb.Add(new SphereWeapon { nameOfWeapon = TextContent.Text(null, "weapon.bomb"), bullet = shots.ChestBomb, startTimeBtwShoots = 1f, weapon_id = -1 });
        return bomb;
    }
}
