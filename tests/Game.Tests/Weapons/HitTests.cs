namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>Every hit lands and is counted once: the game's own rounds, foes and hazards, in open ground.</summary>
public sealed class HitTests
{
    /// <summary>The hero with a saved weapon, out in open ground (no walls, no furniture), aiming with a stick.</summary>
    private sealed class Range : IDisposable
    {
        public readonly FoeArena A;
        public readonly Weapon Gun;
        public readonly Stick Stick;

        public Range(int weaponId)
        {
            A = new FoeArena(weaponId: weaponId);
            A.SendPlayerAway();
            A.Player.controlType = Player.ControlType.Mobile;
            Stick = A.Scene.CreateObject("AimStick").AddComponent<Stick>();
            Gun = A.Player.WeaponInHand!.GetComponent<Weapon>()!;
            Assert.Equal(weaponId, Gun.weapon_id);
            Gun.joystick = Stick;
            A.Run(0.2f);
        }

        public Vector2 Hero => A.Player.Object.Position2;
        public RunStats Stats => RunStats.Of(A.Host);

        /// <summary>Turns the gun along the direction without firing; where its muzzle then is.</summary>
        public Vector2 Turn(Vector2 direction, float dt)
        {
            Gun.timeBtwShoots = 10f;
            Stick.Value = direction;
            Run(2, dt);
            return Gun.shotPoint!.Position2;
        }

        /// <summary>One pull of the trigger along the direction, then the stick lets go.</summary>
        public void Fire(Vector2 direction, float dt)
        {
            Stick.Value = direction;
            Gun.timeBtwShoots = 0f;
            Run(1, dt);
            Stick.Value = Vector2.Zero;
        }

        /// <summary>Runs at least the given time, then until no round is left in flight (within a bound).</summary>
        public void Settle(float dt, float atLeast = 0.3f)
        {
            var rounds = new List<Bullet>();
            for (float t = 0; t < 4f; t += dt)
            {
                rounds.Clear();
                A.Scene.FindComponents(rounds);
                if (t >= atLeast && rounds.Count == 0) return;
                Run(1, dt);
            }
        }

        public void Run(int frames, float dt)
        {
            for (int i = 0; i < frames; i++)
            {
                A.Player.health = 100; // the tests are about the hits, not about surviving them
                A.Host.Run(1, dt);
            }
        }

        /// <summary>A ghoul whose body is centred on the point; a standing one neither wanders nor chases.</summary>
        public Enemy Ghoul(Vector2 body, int health = 1000, bool stand = true)
        {
            var o = A.Scene.Instantiate(A.Content.Enemies.Ghoul, new Vector3(body + new Vector2(0, 0.1f), 0), Quaternion.Identity);
            var e = o.GetComponent<Enemy>()!;
            e.health = e.startHealth = health;
            if (stand) { e.speed = 0f; e.chasingSpeed = 0f; }
            return e;
        }

        /// <summary>A copy of a round flying along the direction from the point, as a gun or a foe launches it.</summary>
        public Bullet Launch(SceneObject template, Vector2 from, Vector2 direction)
        {
            var shot = A.Scene.Instantiate(template, new Vector3(from, 0), Angles.LookUp(direction)).GetComponent<Bullet>()!;
            if (shot.typeOfBullet == Bullet.TypeOfBullet.Ricochette) shot.Object.GetComponent<Body>()!.AddImpulse(direction * shot.speed);
            return shot;
        }

        public void Dispose() => A.Dispose();
    }

    private static readonly Vector2 UpRight = Vector2.Normalize(new Vector2(1, 1));

    [Theory]
    // weapon id, the far distance (10 units, or as far as the round reaches)
    [InlineData(0, 10f)] // rifle
    [InlineData(1, 7.5f)] // shotgun: its pellets fly 8 units
    [InlineData(2, 10f)] // bazooka
    [InlineData(3, 10f)] // laser: bouncing rings
    [InlineData(4, 9f)]  // ice wand: its shards fly 9.9 units
    [InlineData(5, 10f)] // twins
    [InlineData(6, 10f)] // sniper
    [InlineData(8, 7f)]  // grenade launcher: the fuse ends the stick at 7.2 units
    public void Each_kinds_round_hits_a_standing_foe_near_and_far_at_any_frame_rate(int weaponId, float far)
    {
        using var r = new Range(weaponId);
        var missed = new List<string>();
        foreach (var fps in new[] { 30f, 60f, 144f })
            foreach (var d in new[] { 1f, 3f, far })
            {
                float dt = 1f / fps;
                var muzzle = r.Turn(UpRight, dt);
                var foe = r.Ghoul(muzzle + UpRight * d);
                r.Fire(UpRight, dt);
                r.Settle(dt);
                if (foe.health >= 1000) missed.Add($"{d} units at {fps} fps");
                r.A.Scene.Destroy(foe.Object);
                r.Run(1, dt);
            }
        Assert.True(missed.Count == 0, $"{r.Gun.nameOfWeapon} missed at {string.Join(", ", missed)}");
    }

    [Theory]
    // weapon id, rounds of one pull that fly at the foe
    [InlineData(0, 1)]
    [InlineData(1, 5)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)] // the ring ignores the aim: the shard that flies its way, at least
    [InlineData(5, 2)] // the second barrel half an interval later
    [InlineData(6, 1)]
    [InlineData(8, 1)]
    public void A_foe_hugging_the_hero_takes_every_shot_aimed_at_it(int weaponId, int rounds)
    {
        using var r = new Range(weaponId);
        int damage = r.Gun.bullet!.GetComponent<Bullet>()!.damage;
        // A real chaser pressing on the hero from one side after another: it walks onto the hero's centre.
        var ghoul = r.Ghoul(r.Hero + UpRight * 0.6f, stand: false);
        foreach (var side in new[] { 45f, 0f, 160f, 270f })
        {
            var from = new Vector2(MathF.Cos(side * Angles.Deg2Rad), MathF.Sin(side * Angles.Deg2Rad));
            ghoul.Object.Position = new Vector3(r.Hero + from * 0.6f + new Vector2(0, 0.1f), 0);
            r.Run(3, 1f / 60f);
            var towards = ghoul.Object.Position2 - r.Hero;
            var aim = towards.Length() > 0.05f ? Vector2.Normalize(towards) : from;
            int before = ghoul.health;
            r.Fire(aim, 1f / 60f);
            r.Settle(1f / 60f, atLeast: r.Gun.startTimeBtwShoots * 0.5f + 0.1f);
            Assert.True(before - ghoul.health >= rounds * damage,
                $"{r.Gun.nameOfWeapon}, pressed from {side} degrees: the hugging foe lost {before - ghoul.health}, not {rounds} x {damage} at least");
        }
    }

    [Theory]
    // weapon id, where the muzzle is: inside the wall, or poked through a thin one
    [InlineData(0, false)] // rifle
    [InlineData(0, true)]
    [InlineData(2, false)] // bazooka: its blast stays short of the foe
    [InlineData(2, true)]
    [InlineData(3, false)] // laser: bouncing rings
    [InlineData(3, true)]
    [InlineData(4, true)]  // ice wand
    [InlineData(6, true)]  // sniper
    [InlineData(8, false)] // grenade launcher: the stick drops at the wall
    [InlineData(8, true)]
    public void A_muzzle_held_into_a_wall_lets_no_round_through_it(int weaponId, bool through)
    {
        using var r = new Range(weaponId);
        var right = Vector2.Normalize(new Vector2(1, 0.05f)); // a touch above straight right
        var muzzle = r.Turn(right, 1f / 60f);
        // A wall against the hero's right side; a foe behind it, out of any blast's reach.
        // The hero's body reaches 0.35 to the right of its centre, the muzzle 0.4: a thin wall fits between.
        float near = r.Hero.X + 0.36f, thick = through ? 0.02f : 0.2f, far = near + thick;
        var wall = r.A.Scene.CreateObject("Wall", new Vector3(near + thick / 2, r.Hero.Y, 0));
        wall.Tag = Tags.Wall;
        wall.Layer = GameLayers.Walls;
        wall.AddComponent<BoxCollider>().Size = new Vector2(thick, 40f);
        var foe = r.Ghoul(new Vector2(far + 4.5f, muzzle.Y));
        r.Run(2, 1f / 60f);
        float at = r.Gun.shotPoint!.Position2.X;
        Assert.True(through ? at > far : at > near && at < far, $"the muzzle at {at - near:0.00} from the wall's near face");

        var rounds = new List<Bullet>();
        float farthest = float.MinValue;
        r.Fire(right, 1f / 60f);
        for (int i = 0; i < 240; i++)
        {
            rounds.Clear();
            r.A.Scene.FindComponents(rounds);
            foreach (var b in rounds) farthest = MathF.Max(farthest, b.Object.Position.X);
            r.Run(1, 1f / 60f);
        }
        Assert.True(farthest < far, $"{r.Gun.nameOfWeapon}: a round reached {farthest - far:0.00} past the wall");
        Assert.Equal(1000, foe.health);
    }

    [Fact]
    public void Pellets_into_a_nearly_dead_foe_count_only_the_health_it_had_left()
    {
        using var r = new Range(weaponId: 1);
        var muzzle = r.Turn(UpRight, 1f / 60f);
        var foe = r.Ghoul(muzzle + UpRight * 1.5f, health: 3);
        long dealt = r.Stats.DamageDealt;
        r.Fire(UpRight, 1f / 60f);
        r.Settle(1f / 60f);
        Assert.True(foe.health <= 0);
        Assert.Equal(3, r.Stats.DamageDealt - dealt); // five pellets of 2 met 3 health
    }

    [Fact]
    public void A_rocket_and_a_barrel_blast_take_exactly_their_damage_from_each_foe_in_range()
    {
        using var r = new Range(weaponId: 2);
        var rocket = r.A.Content.Projectiles.Rocket;
        int hit = rocket.GetComponent<Bullet>()!.damage, blast = rocket.GetComponent<ExplosingBox>()!.damage;
        var muzzle = r.Turn(UpRight, 1f / 60f);
        var struck = r.Ghoul(muzzle + UpRight * 3f);
        var beside = r.Ghoul(muzzle + UpRight * 3f + new Vector2(1, -1) * 1.1f); // off the flight line, in the blast
        r.Fire(UpRight, 1f / 60f);
        r.Settle(1f / 60f);
        Assert.Equal(hit + blast, 1000 - struck.health);
        Assert.Equal(blast, 1000 - beside.health);

        var barrel = r.A.Scene.Instantiate(r.A.Content.Hazards.Barrel(), new Vector3(r.Hero + new Vector2(-20, 0), 0), Quaternion.Identity);
        var near = r.Ghoul(barrel.Position2 + new Vector2(1.5f, 0));
        r.Run(2, 1f / 60f);
        var box = barrel.GetComponent<ExplosingBox>()!;
        box.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        r.Run(30, 1f / 60f);
        Assert.False(SceneObject.Exists(barrel));
        Assert.Equal(box.damage, 1000 - near.health);
    }

    [Fact]
    public void A_foes_round_born_inside_the_hero_hurts_it_once_though_it_is_in_both_its_colliders()
    {
        using var r = new Range(weaponId: 0);
        var hero = r.A.Player;
        var orb = r.Launch(r.A.Content.Projectiles.EnemyOrb, r.Hero + new Vector2(0, -0.2f), Vector2.UnitX);
        var colliders = hero.Object.Components.OfType<Collider>().ToList();
        Assert.Contains(colliders, c => c.IsTrigger);
        int before = hero.health;
        // The order a sweep from inside met them in a boss fight: the pickup area, then the body.
        foreach (var c in colliders.OrderBy(c => c.IsTrigger ? 0 : 1)) orb.ActOnRayHit(c);
        Assert.Equal(before - orb.damage, hero.health);
        Assert.True(orb.Object.IsDestroyPending || !SceneObject.Exists(orb.Object), "the body stops the round");
    }

    [Fact]
    public void A_fire_box_shot_by_a_foe_bursts_once_into_one_patch()
    {
        using var r = new Range(weaponId: 0);
        var at = r.Hero + new Vector2(-20, 0);
        var crate = r.A.Scene.Instantiate(r.A.Content.Hazards.FireCrate(), new Vector3(at, 0), Quaternion.Identity);
        r.Run(2, 1f / 60f);
        r.Launch(r.A.Content.Projectiles.EnemyOrb, at + new Vector2(0, -2), Vector2.UnitY);
        r.Settle(1f / 60f);
        Assert.False(SceneObject.Exists(crate));
        var patches = new List<Fire>();
        r.A.Scene.FindComponents(patches);
        Assert.Single(patches);
    }

    [Theory]
    [InlineData("arrow keys")]
    [InlineData("pad stick")]
    [InlineData("touch stick")]
    public void Aiming_straight_right_fires_right(string with)
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        a.Host.Input.SetKey(Key.One, true); // the first ultimate card: the panel that holds the arrow keys closes
        a.Run(0.1f);
        a.Host.Input.SetKey(Key.One, false);
        a.Run(0.2f);
        var gun = a.Player.WeaponInHand!.GetComponent<Weapon>()!;
        var cam = CameraView.Main(a.Scene)!;
        // The mouse points up and to the left first.
        a.Host.Input.PointerPosition = cam.WorldToScreen(a.Player.Object.Position2 + new Vector2(-3, 2), a.Host.ScreenWidth, a.Host.ScreenHeight);
        a.Run(0.1f);
        gun.timeBtwShoots = 0f;
        switch (with)
        {
            case "arrow keys": a.Host.Input.SetKey(Key.Right, true); break;
            case "pad stick": a.Host.Input.RightStick = Vector2.UnitX; break;
            case "touch stick":
                a.Player.controlType = Player.ControlType.Mobile;
                gun.joystick = a.Scene.CreateObject("AimStick").AddComponent<Stick>();
                gun.joystick.Value = Vector2.UnitX;
                break;
        }
        a.Host.Run(1, FoeArena.Dt);
        var rounds = new List<Bullet>();
        a.Scene.FindComponents(rounds);
        var round = Assert.Single(rounds);
        Assert.True(Vector2.Distance(Vector2.UnitX, round.Object.Up) < 1e-3f, $"the round flies along {round.Object.Up}");
    }

    /// <summary>How one kind of hit is dealt: to a foe standing at the point, or to the hero.</summary>
    public static TheoryData<string, int, bool> HitKinds() => new()
    {
        // what, its damage, whether the hero takes it (else a foe)
        { "pellet", 2, false },
        { "bouncing ring", 3, false },
        { "ice shard", 4, false },
        { "rocket and its blast", 3 + 10, false },
        { "barrel blast", 12, false },
        { "fire", 1, false },
        { "bite", 4, true },
        { "sting", 5, true },
        { "enemy orb", 3, true },
        { "barrel blast on the hero", 12, true },
        { "fire on the hero", 7, true },
        { "boss blow", 10, true },
    };

    [Theory]
    [MemberData(nameof(HitKinds))]
    public void Each_kind_of_hit_changes_the_figures_by_its_damage_once(string kind, int damage, bool onHero)
    {
        using var r = new Range(weaponId: 0);
        var spot = r.Hero + new Vector2(-20, 0);
        var foe = r.Ghoul(spot);
        r.Run(2, 1f / 60f); // its start step finds the hero
        var hero = r.A.Player;
        var hits = new List<Hit>();
        HitFeed.Of(r.A.Host).Landed += h => hits.Add(h);
        long dealt = r.Stats.DamageDealt, taken = r.Stats.DamageTaken;
        int shotsLanded = r.Stats.Hits;
        switch (kind)
        {
            case "pellet": r.Launch(r.A.Content.Projectiles.Pellet, spot - new Vector2(2, 0), Vector2.UnitX); break;
            case "bouncing ring": r.Launch(r.A.Content.Projectiles.BounceBolt, spot - new Vector2(2, 0), Vector2.UnitX); break;
            case "ice shard": r.Launch(r.A.Content.Projectiles.IceShard, spot - new Vector2(2, 0), Vector2.UnitX); break;
            case "rocket and its blast": r.Launch(r.A.Content.Projectiles.Rocket, spot - new Vector2(2, 0), Vector2.UnitX); break;
            case "barrel blast":
                r.A.Scene.Instantiate(r.A.Content.Hazards.Barrel(), new Vector3(spot + new Vector2(0, 1.5f), 0), Quaternion.Identity)
                    .GetComponent<ExplosingBox>()!.StartRoutine(nameof(ExplosingBox.ExplodeBox));
                break;
            case "fire": r.A.Scene.Instantiate(r.A.Content.Hazards.Fire, new Vector3(spot, 0), Quaternion.Identity); break;
            case "bite": foe.OnEnemyAttack(); break; // the blow lands wherever the attack began
            case "sting":
                var bee = r.A.Scene.Instantiate(r.A.Content.Foes.Bee, new Vector3(r.Hero + new Vector2(2, 0), 0), Quaternion.Identity);
                damage = bee.GetComponent<EnemyBee>()!.damageToPlayer;
                break;
            case "enemy orb": r.Launch(r.A.Content.Projectiles.EnemyOrb, r.Hero - new Vector2(2, 0), Vector2.UnitX); break;
            case "barrel blast on the hero":
                r.A.Scene.Instantiate(r.A.Content.Hazards.Barrel(), new Vector3(r.Hero + new Vector2(0, 1.5f), 0), Quaternion.Identity)
                    .GetComponent<ExplosingBox>()!.StartRoutine(nameof(ExplosingBox.ExplodeBox));
                break;
            case "fire on the hero": r.A.Scene.Instantiate(r.A.Content.Hazards.Fire, new Vector3(r.Hero, 0), Quaternion.Identity); break;
            case "boss blow":
                var around = new List<Collider>();
                r.A.Scene.Physics.OverlapCircle(r.Hero, 1f, Layers.All, around);
                BossKit.AreaHit(foe.Object, around.ToArray(), null, () => null, null, damage);
                break;
        }
        // Run until the hit lands (the hero's health is topped up each frame, so it is read from the feed).
        for (int i = 0; i < 150 && !hits.Any(h => h.HealthLost > 0); i++) r.A.Host.Run(1, 1f / 60f);
        r.Run(20, 1f / 60f);
        var target = onHero ? hero.Object : foe.Object;
        var landed = hits.Where(h => h.Target == target && h.HealthLost > 0).ToList();
        // A bee's sting comes with the bump every foe's touch costs the hero.
        if (kind == "sting") damage += 2;
        Assert.Equal(damage, landed.Sum(h => h.HealthLost));
        Assert.Equal(kind is "rocket and its blast" or "sting" ? 2 : 1, landed.Count);
        // The accuracy counts the hits of the hero's rounds (a rocket's blast among them), nothing else.
        int rounds = kind switch { "pellet" or "bouncing ring" or "ice shard" => 1, "rocket and its blast" => 2, _ => 0 };
        Assert.Equal(rounds, r.Stats.Hits - shotsLanded);
        if (onHero) Assert.Equal(damage, r.Stats.DamageTaken - taken);
        else
        {
            Assert.Equal(damage, r.Stats.DamageDealt - dealt);
            Assert.Equal(damage, 1000 - foe.health);
        }
    }
}
