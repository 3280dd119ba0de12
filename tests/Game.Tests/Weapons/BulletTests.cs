/*
 * Checks what one projectile does to the things it meets and when it ends, in a headless scene
 * that also holds a player. Build makes the scene, places the projectile at (0, 10), applies the
 * test's own settings and runs one frame, so that tests begin with started components. A test then
 * either hands the projectile a hit directly, through ActOnRayHit or Events, or runs frames and
 * lets rays and physics find the target. After a direct hit it steps a frame before asking whether
 * the projectile is gone. Each test owns the world in its Rig and disposes it, which deletes the
 * world's data folder.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class BulletTests
{
    /// <summary>
    /// Build fills the fields in two stages: Bullet while the scene is being built, World and
    /// Player once it exists. The Bullet reference is kept after the object is destroyed, so a test
    /// can still read its last position or counters.
    /// </summary>
    private sealed class Rig
    {
        public TestWorld World = null!;
        public Bullet Bullet = null!;
        public Player Player = null!;
        public void Step(int frames = 1) => World.Step(frames);
        /// <summary>
        /// Counts root objects by exact name. Effects are looked up as "Boom(Clone)" and the like,
        /// because instantiated copies carry that suffix; the templates stay outside the scene and
        /// are not counted.
        /// </summary>
        public int Count(string name) => World.Scene.Roots.Count(r => r.Name == name);
        /// <summary>
        /// Destruction may still be pending right after a hit, so run a frame before relying on
        /// this being false.
        /// </summary>
        public bool Alive => SceneObject.Exists(Bullet.Object);

        /// <summary>Lets real physics run until the projectile is gone, within a frame budget.</summary>
        public void FlyUntilGone(int maxFrames = 50)
        {
            // Stops early once the projectile is gone. The default 50 frames of 0.02 s make one
            // second, or 10 units of flight at speed 10; running out of frames fails the assertion
            // below.
            for (int i = 0; i < maxFrames && Alive; i++) Step();
            Assert.False(Alive);
        }
    }

    /// <summary>
    /// Both callbacks run while the scene is built: set tunes the template before it is copied, and
    /// more adds targets once the projectile is in the scene. Anything that needs the running world
    /// has to wait until Build returns.
    /// </summary>
    private static Rig Build(Bullet.TypeOfBullet kind = Bullet.TypeOfBullet.Default, Action<Bullet>? set = null, Action<Scene>? more = null)
    {
        // Created before the world because the scene callback below already writes the projectile
        // into it.
        var rig = new Rig();
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            var t = Rigs.BulletTemplate(kind);
            var b = t.GetComponent<Bullet>()!;
            // Expected healths in the tests rest on this 4: an enemy goes from 10 to 6, a player
            // or boss from 100 to 96, a spawner from 20 to 16. Changing it breaks those figures.
            b.damage = 4;
            b.destroyEffect = TestWorld.Template("Boom");
            b.freeze = TestWorld.Template("Frost");
            // Kinds whose template carries an ExplosingBox get a second effect, so the
            // projectile's own "Boom" and the box's "Blast" can be counted apart.
            if (t.GetComponent<ExplosingBox>() is { } eb) eb.explosionEffect = TestWorld.Template("Blast");
            // Must come before Instantiate, so that the copy is born with the test's values and
            // its start step already sees them.
            set?.Invoke(b);
            rig.Bullet = s.Instantiate(t, TestWorld.At(0, 10), Quaternion.Identity).GetComponent<Bullet>()!;
            more?.Invoke(s);
        });
        rig.World = w;
        rig.Player = parts.Player;
        w.Step(); // start steps
        return rig;
    }

    /// <summary>
    /// Places the target at (3, 3), off the projectile's upward path from (0, 10), so that the only
    /// hits are those a test delivers by hand. Several targets in one scene share this spot.
    /// </summary>
    private static Collider Target(Scene s, string tag, bool trigger = false, params Type[] kinds)
    {
        var c = Rigs.Thing(s, tag, TestWorld.At(3, 3), trigger);
        // The kinds arrive as types because attribute arguments cannot hold component instances.
        // Each type therefore needs a public parameterless constructor.
        foreach (var k in kinds) c.Object.Add((Component)Activator.CreateInstance(k)!);
        return c;
    }

    /// <summary>
    /// One slot per enemy kind, with -1 for a kind the object lacks. A bee starts at 3, so a hit of
    /// 4 also leaves it at -1: tell absence from the reading taken before the hit, not after.
    /// </summary>
    private static int[] Healths(SceneObject o) => new[]
    {
        o.GetComponent<Enemy>()?.health ?? -1, o.GetComponent<Magician_Enemy>()?.health ?? -1, o.GetComponent<EnemyBee>()?.health ?? -1,
    };

    /// <summary>
    /// The row without kinds is a bare object with the enemy tag: there is nothing to damage, yet
    /// the projectile must still end.
    /// </summary>
    [Theory]
    [InlineData(typeof(Enemy))]
    [InlineData(typeof(Magician_Enemy))]
    [InlineData(typeof(EnemyBee))]
    [InlineData(typeof(Enemy), typeof(Magician_Enemy), typeof(EnemyBee))]
    [InlineData]
    public void A_hit_on_an_enemy_damages_every_enemy_kind_it_carries_once_and_ends_the_projectile(params Type[] kinds)
    {
        Collider enemy = null!;
        var rig = Build(more: s => enemy = Target(s, Tags.Enemy, false, kinds));
        using var _ = rig.World;
        var before = Healths(enemy.Object);
        rig.Bullet.ActOnRayHit(enemy);
        var after = Healths(enemy.Object); // before the next frame step, in which a bee would die of it
        rig.Step();
        for (int i = 0; i < 3; i++) Assert.Equal(before[i] == -1 ? -1 : before[i] - 4, after[i]);
        Assert.False(rig.Alive);
    }

    /// <summary>
    /// The ghost stands nearer, at 12, so a ray that ignored the mask would strike it first and
    /// leave the enemy at 14 unhurt. At 0.2 units a frame the flight takes about 17 frames, well
    /// within the budget.
    /// </summary>
    [Fact]
    public void In_flight_its_ray_finds_a_real_enemy_on_its_solid_layers_and_flies_past_other_layers()
    {
        Collider ghost = null!, enemy = null!;
        var rig = Build(set: b => { b.speed = 10f; b.whatIsSolid = Layers.Mask(GameLayers.Enemies); }, more: s =>
        {
            ghost = Rigs.Thing(s, Tags.Enemy, TestWorld.At(0, 12)); // the same tag, but off the mask
            ghost.Object.AddComponent<Enemy>();
            enemy = Rigs.Thing(s, Tags.Enemy, TestWorld.At(0, 14));
            enemy.Object.Layer = GameLayers.Enemies;
            enemy.Object.AddComponent<Enemy>();
        });
        using var _ = rig.World;
        rig.FlyUntilGone();
        Assert.Equal(10, ghost.Object.GetComponent<Enemy>()!.health);
        Assert.Equal(6, enemy.Object.GetComponent<Enemy>()!.health);
        // Its 0.3 ray reached the face at 13.5; the frame's own move of 0.2 still followed.
        Assert.InRange(rig.Bullet.Object.Position.Y, 13.4f, 13.7f);
    }

    /// <summary>
    /// The pass-through limit is the number of hits the projectile can make: with 2 it survives the
    /// first and ends on the second, and both cost the enemy 4, so 8 in all.
    /// </summary>
    [Fact]
    public void With_two_to_cross_it_hits_the_same_enemy_in_two_frames_then_is_gone()
    {
        Collider enemy = null!;
        var rig = Build(set: b => b.quontityOfCrossingItems = 2, more: s => enemy = Target(s, Tags.Enemy, false, typeof(Enemy)));
        using var _ = rig.World;
        int start = enemy.Object.GetComponent<Enemy>()!.health;
        rig.Bullet.ActOnRayHit(enemy);
        rig.Step();
        Assert.True(rig.Alive);
        rig.Bullet.ActOnRayHit(enemy);
        rig.Step();
        Assert.False(rig.Alive);
        Assert.Equal(start - 8, enemy.Object.GetComponent<Enemy>()!.health);
    }

    /// <summary>
    /// Two hits on the plain trigger bring the count to 2, past the limit of 1, and the projectile
    /// still lives: the count alone does not end it. The bee, also a trigger, takes the damage and
    /// ends it.
    /// </summary>
    [Fact]
    public void A_trigger_that_is_not_a_bee_is_counted_but_flown_through_and_a_bee_trigger_is_stung()
    {
        Collider area = null!, bee = null!;
        var rig = Build(set: b => b.quontityOfCrossingItems = 1, more: s =>
        {
            area = Target(s, Tags.Enemy, true, typeof(Enemy));
            bee = Target(s, Tags.Enemy, true, typeof(EnemyBee));
        });
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(area);
        rig.Bullet.ActOnRayHit(area);
        rig.Step();
        Assert.True(rig.Alive);
        Assert.Equal(2, rig.Bullet.quontityOfCrossedItems);
        Assert.Equal(10, area.Object.GetComponent<Enemy>()!.health); // the trigger of a non-bee takes nothing

        rig.Bullet.ActOnRayHit(bee);
        Assert.Equal(-1, bee.Object.GetComponent<EnemyBee>()!.health);
        rig.Step();
        Assert.False(rig.Alive);
    }

    /// <summary>
    /// A limit of 9 would let the projectile survive a single hit on an ordinary enemy. The boss
    /// object carries two boss components, and each loses the full 4.
    /// </summary>
    [Fact]
    public void Boss_and_spawner_hits_always_end_the_projectile_whatever_its_pass_through_count()
    {
        Collider boss = null!, building = null!;
        var rig = Build(set: b => b.quontityOfCrossingItems = 9, more: s =>
        {
            boss = Target(s, Tags.Boss, false, typeof(Boss_Tarvel), typeof(Quillo_Boss));
            building = Target(s, Tags.Building, false, typeof(Tarvel_Dunbee));
        });
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(boss);
        rig.Step();
        Assert.False(rig.Alive);
        Assert.Equal(96, boss.Object.GetComponent<Boss_Tarvel>()!.health);
        Assert.Equal(96, boss.Object.GetComponent<Quillo_Boss>()!.health);

        // The first projectile is spent, so the spawner needs a fresh world; the callback points
        // building at the object in that new scene.
        var second = Build(set: b => b.quontityOfCrossingItems = 9, more: s => building = Target(s, Tags.Building, false, typeof(Tarvel_Dunbee)));
        using var _2 = second.World;
        second.Bullet.ActOnRayHit(building);
        second.Step();
        Assert.False(second.Alive);
        Assert.Equal(16, building.Object.GetComponent<Tarvel_Dunbee>()!.health);
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 96)]
    public void Only_an_enemy_projectile_hurts_the_player_but_either_counts_and_ends(bool enemyBullet, int health)
    {
        var rig = Build(set: b => b.enemyBullet = enemyBullet);
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(rig.Player.Object.GetComponent<Collider>()!);
        rig.Step();
        Assert.Equal(health, rig.Player.health);
        Assert.False(rig.Alive);
    }

    /// <summary>
    /// Ice hurts and leaves frost only if the player is not yet frozen; an enemy's round hurts in
    /// either case. So the last row loses 4 without new frost, and the second row loses 4, not 8.
    /// </summary>
    [Theory]
    [InlineData(false, false, 96, true)]
    [InlineData(true, false, 96, true)] // once, though it hurts as ice and as an enemy's round
    [InlineData(false, true, 100, false)]
    [InlineData(true, true, 96, false)]
    public void A_freezing_projectile_freezes_and_hurts_an_unfrozen_player_and_always_ends(bool enemyBullet, bool alreadyFrozen, int health, bool frostCreated)
    {
        var rig = Build(Bullet.TypeOfBullet.Freezy, b => b.enemyBullet = enemyBullet);
        using var _ = rig.World;
        rig.Player.isFreezed = alreadyFrozen;
        rig.Bullet.ActOnRayHit(rig.Player.Object.GetComponent<Collider>()!);
        // Read straight after the call, with no frame in between, so that health, frost and speed
        // show the work of the hit alone.
        Assert.Equal(health, rig.Player.health);
        Assert.Equal(frostCreated ? 1 : 0, rig.Count("Frost(Clone)"));
        if (!alreadyFrozen) Assert.Equal(0f, rig.Player.speed);
        rig.Step();
        Assert.False(rig.Alive);
    }

    /// <summary>
    /// The limit of 10 keeps the projectile alive through all three hits. One hit on the crate
    /// already leaves the count at 2, and destroyItemsDamage, not damage, is what the crate loses.
    /// </summary>
    [Fact]
    public void Boxes_hit_by_the_ray_break_explode_and_burn_and_a_breakable_box_counts_as_crossed()
    {
        Collider crate = null!, barrel = null!, fire = null!;
        var rig = Build(set: b => { b.quontityOfCrossingItems = 10; b.destroyItemsDamage = 1; }, more: s =>
        {
            crate = Target(s, Tags.DestroyingBox, false, typeof(DestroyingBox));
            barrel = Target(s, Tags.ExplosingBox, false, typeof(ExplosingBox));
            fire = Target(s, Tags.FireBox, false, typeof(FireBox));
            fire.Object.GetComponent<FireBox>()!.fire = TestWorld.Template("Flames");
        });
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(crate);
        Assert.Equal(2, rig.Bullet.quontityOfCrossedItems);
        Assert.Equal(2, crate.Object.GetComponent<DestroyingBox>()!.hp);

        rig.Bullet.ActOnRayHit(fire);
        rig.Bullet.ActOnRayHit(barrel);
        rig.Step();
        Assert.Equal(1, rig.Count("Flames(Clone)"));
        Assert.False(SceneObject.Exists(fire.Object));
        Assert.True(SceneObject.Exists(barrel.Object)); // the chain waits 0.1 s
        // Six more frames after the one above make 0.14 s, past the barrel's delay of 0.1 s.
        rig.World.Seconds(0.12f);
        Assert.False(SceneObject.Exists(barrel.Object));
    }

    /// <summary>
    /// With damage 4 the boss loses 2 x 4 = 8 from a plain shot and 3 x 4 = 12 from a rocket. The
    /// boss's own shot takes nothing and flies on.
    /// </summary>
    [Theory]
    [InlineData(Bullet.TypeOfBullet.Default, false, 92)]
    [InlineData(Bullet.TypeOfBullet.RPG, false, 88)]
    [InlineData(Bullet.TypeOfBullet.Default, true, 100)]
    public void Entering_a_boss_area_costs_it_double_damage_triple_for_a_rocket_unless_the_shot_is_its_own(Bullet.TypeOfBullet kind, bool fromBoss, int health)
    {
        Collider boss = null!;
        var rig = Build(kind, b => b.isFromBoss = fromBoss, s => boss = Target(s, Tags.Boss, true, typeof(Boss_Morrik)));
        using var _ = rig.World;
        Events.TriggerEnter(rig.Bullet, boss);
        rig.Step();
        Assert.Equal(health, boss.Object.GetComponent<Boss_Morrik>()!.health);
        Assert.Equal(!fromBoss, !rig.Alive);
        Assert.Equal(kind == Bullet.TypeOfBullet.RPG ? 1 : 0, rig.Count("Boom(Clone)"));
    }

    /// <summary>
    /// The two masks do separate work: whatIsSolid lets the ray see only the wall, circleLayer lets
    /// the blast reach only boxes. The barrel at x = 1.5 is never touched by the ray, so its end
    /// proves the blast.
    /// </summary>
    [Fact]
    public void A_rocket_whose_ray_finds_a_wall_explodes_at_once_and_sets_off_what_its_blast_reaches()
    {
        Collider barrel = null!;
        var rig = Build(Bullet.TypeOfBullet.RPG, b =>
        {
            b.speed = 10f;
            b.whatIsSolid = Layers.Mask(GameLayers.Walls);
            b.Object.GetComponent<ExplosingBox>()!.circleLayer = Layers.Mask(GameLayers.Boxes);
        }, s =>
        {
            Rigs.Thing(s, Tags.Wall, TestWorld.At(0, 13)).Object.Layer = GameLayers.Walls;
            barrel = Rigs.Thing(s, Tags.ExplosingBox, TestWorld.At(1.5f, 13)); // beside the flight line
            barrel.Object.Layer = GameLayers.Boxes;
            barrel.Object.AddComponent<ExplosingBox>();
        });
        using var _ = rig.World;
        rig.FlyUntilGone();
        Assert.InRange(rig.Bullet.Object.Position.Y, 12.4f, 12.7f); // the ray reached the wall's face at 12.5
        Assert.Equal(1, rig.Count("Boom(Clone)"));
        Assert.Equal(1, rig.Count("Blast(Clone)"));
        Assert.False(SceneObject.Exists(barrel.Object)); // went off in the same frame
    }

    /// <summary>
    /// Boom comes from the projectile's destroyEffect and Blast from its ExplosingBox. A second
    /// pass through the ending would show as 2 in either count.
    /// </summary>
    [Fact]
    public void A_rocket_hitting_a_bee_explodes_once_although_the_hit_asks_for_its_end_twice()
    {
        Collider bee = null!;
        var rig = Build(Bullet.TypeOfBullet.RPG, more: s => bee = Target(s, Tags.Enemy, false, typeof(EnemyBee)));
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(bee);
        rig.Step();
        Assert.False(rig.Alive);
        Assert.Equal(1, rig.Count("Boom(Clone)"));
        Assert.Equal(1, rig.Count("Blast(Clone)"));
    }

    /// <summary>
    /// With the frame run by Build, the checks fall at about 0.48 s and 0.58 s, on either side of
    /// the 0.5 s lifetime.
    /// </summary>
    [Theory]
    [InlineData(Bullet.TypeOfBullet.Default, 0)]
    [InlineData(Bullet.TypeOfBullet.RPG, 1)]
    [InlineData(Bullet.TypeOfBullet.Freezy, 0)]
    public void At_the_end_of_its_life_a_projectile_is_gone_and_a_rocket_explodes(Bullet.TypeOfBullet kind, int booms)
    {
        var rig = Build(kind, b => b.lifetime = 0.5f);
        using var _ = rig.World;
        rig.World.Seconds(0.46f);
        Assert.True(rig.Alive);
        rig.World.Seconds(0.1f);
        Assert.False(rig.Alive);
        Assert.Equal(booms, rig.Count("Boom(Clone)"));
    }

    /// <summary>
    /// The checks fall at about 0.28 s and 0.38 s, around the fuse of 0.3 s. With a lifetime of 0.2
    /// s the dynamite is gone before the fuse runs out, and leaves neither effect.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(0.2f, false)]
    public void Dynamite_explodes_three_tenths_of_a_second_after_it_is_thrown_unless_its_life_is_shorter(float lifetime, bool explodes)
    {
        var rig = Build(Bullet.TypeOfBullet.TNT, b => b.lifetime = lifetime);
        using var _ = rig.World;
        rig.World.Seconds(0.26f);
        Assert.Equal(0, rig.Count("Boom(Clone)"));
        rig.World.Seconds(0.1f);
        Assert.False(rig.Alive);
        Assert.Equal(explodes ? 1 : 0, rig.Count("Boom(Clone)"));
        Assert.Equal(explodes ? 1 : 0, rig.Count("Blast(Clone)"));
    }

    [Fact]
    public void A_projectile_flies_along_its_up_axis_at_its_speed()
    {
        var rig = Build(set: b => b.speed = 10f);
        using var _ = rig.World;
        rig.Bullet.Object.RotationZ = 90f; // up is -x
        var start = rig.Bullet.Object.Position;
        // Five frames of 0.02 s at speed 10 make one unit.
        rig.Step(5);
        var moved = rig.Bullet.Object.Position - start;
        Assert.Equal(-1f, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    /// <summary>
    /// Builds a contact for delivery by hand. A projectile without a collider of its own gets the
    /// other one in its place, so the contact always has both sides filled.
    /// </summary>
    private static Contact Touch(Bullet b, Collider other, Vector2 normal) => new(b.Object.GetComponent<Collider>() ?? other, other, normal, Vector2.Zero);

    /// <summary>Four walls around the projectile's start at (0, 10): 6 wide, 4 high inside.</summary>
    private static void Room(Scene s)
    {
        // Each entry is centre x, y, then width and height. The floor's top is at 8, the ceiling's
        // underside at 12 and the side faces at -3 and 3; the walls overlap at the corners, so
        // nothing slips out.
        foreach (var (x, y, w, h) in new[] { (0f, 7.5f, 8f, 1f), (0f, 12.5f, 8f, 1f), (-3.5f, 10f, 1f, 6f), (3.5f, 10f, 1f, 6f) })
            ((BoxCollider)Rigs.Thing(s, Tags.Wall, TestWorld.At(x, y))).Size = new Vector2(w, h);
    }

    /// <summary>
    /// Passed as Build's set callback, so the collider is on the template and its copy can touch
    /// real walls.
    /// </summary>
    private static void Ball(Bullet b) => b.Object.AddComponent<CircleCollider>().Radius = 0.2f;

    [Fact]
    public void A_ricochet_mirrors_off_real_walls_at_unchanged_speed_and_its_fourth_bounce_ends_it()
    {
        var rig = Build(Bullet.TypeOfBullet.Ricochette, Ball, Room);
        using var _ = rig.World;
        var body = rig.Bullet.rb!;
        // A 3-4-5 velocity: the speed is exactly 5 and easy to check after each bounce. From (0,
        // 10) the ball meets the floor at y = 8.2 after 0.45 s, at x = 1.35, well before a side
        // wall. The fourth bounce comes at about 2.25 s, some 113 frames, inside the 200 allowed.
        body.Velocity = new Vector2(3, -4);

        var bounces = new List<Vector2>();
        for (int frame = 0; frame < 200 && rig.Alive; frame++)
        {
            int before = rig.Bullet.quantityOfRicochettes;
            rig.Step();
            // The bounce that ends the projectile raises the counter but leaves no velocity worth
            // reading, hence four counted and three recorded.
            if (rig.Bullet.quantityOfRicochettes > before && rig.Alive) bounces.Add(body.Velocity);
        }
        Assert.False(rig.Alive);
        Assert.Equal(4, rig.Bullet.quantityOfRicochettes);
        Assert.Equal(3, bounces.Count);
        Assert.Equal(3f, bounces[0].X, 3); // off the floor: the fall turns into a rise
        Assert.Equal(4f, bounces[0].Y, 3);
        Assert.All(bounces, v => Assert.Equal(5f, v.Length(), 3));
    }

    /// <summary>
    /// The same enemy is offered twice: the ray hit leaves it at 10, the physical contact takes it
    /// to 6. Ricochets deal damage through contacts only.
    /// </summary>
    [Fact]
    public void A_ricochet_ignores_its_ray_but_the_first_enemy_it_touches_takes_damage_and_ends_it()
    {
        Collider enemy = null!;
        var rig = Build(Bullet.TypeOfBullet.Ricochette, more: s => enemy = Target(s, Tags.Enemy, false, typeof(Enemy)));
        using var _ = rig.World;
        rig.Bullet.ActOnRayHit(enemy);
        Assert.Equal(10, enemy.Object.GetComponent<Enemy>()!.health);
        Events.Contact(rig.Bullet, Touch(rig.Bullet, enemy, Vector2.UnitX));
        rig.Step();
        Assert.Equal(6, enemy.Object.GetComponent<Enemy>()!.health);
        Assert.False(rig.Alive);
    }

    [Theory]
    [InlineData(typeof(Enemy))]
    [InlineData(typeof(Magician_Enemy))]
    public void A_freezing_projectile_touching_an_enemy_hurts_and_freezes_it_and_ends(Type kind)
    {
        Collider enemy = null!;
        var rig = Build(Bullet.TypeOfBullet.Freezy, more: s => enemy = Target(s, Tags.Enemy, false, kind));
        using var _ = rig.World;
        var foe = enemy.Object;
        int before = Healths(foe).Max();
        void SetPace(float v) { if (foe.GetComponent<Enemy>() is { } e) e.normalSpeed = v; if (foe.GetComponent<Magician_Enemy>() is { } m) m.normalSpeed = v; }
        float Pace() => foe.GetComponent<Enemy>()?.normalSpeed ?? foe.GetComponent<Magician_Enemy>()!.normalSpeed;
        // A known pace other than zero, so that both the stop and the later return to 5 can be
        // seen.
        SetPace(5f);
        Events.Contact(rig.Bullet, Touch(rig.Bullet, enemy, Vector2.UnitX));
        rig.Step();
        Assert.Equal(before - 4, Healths(foe).Max());
        Assert.Equal(1, rig.Count("Frost(Clone)"));
        Assert.False(rig.Alive);
        // The freeze is the foe's own routine: it outlives the shard, and gives the pace back after it.
        Assert.Equal(0f, Pace());
        // The two waits bracket the end of the freeze: still frozen about 2.92 s after the touch,
        // moving again by 3.12 s.
        rig.World.Seconds(2.9f);
        Assert.Equal(0f, Pace());
        rig.World.Seconds(0.2f);
        Assert.Equal(5f, Pace());
    }

    [Fact]
    public void A_projectile_sink_swallows_projectiles_and_nothing_else()
    {
        Collider sinkArea = null!, crate = null!;
        var rig = Build(more: s =>
        {
            sinkArea = Rigs.Thing(s, "Untagged", trigger: true);
            sinkArea.Object.AddComponent<DestroyBullet>();
            crate = Target(s, Tags.DestroyingBox);
        });
        using var _ = rig.World;
        var sink = sinkArea.Object.GetComponent<DestroyBullet>()!;
        // The trigger event takes a collider, so the projectile is given one here. The crate
        // enters first, and one frame later both outcomes are read together.
        var shotCollider = rig.Bullet.Object.AddComponent<CircleCollider>();
        Events.TriggerEnter(sink, crate);
        Events.TriggerEnter(sink, shotCollider);
        rig.Step();
        Assert.False(rig.Alive);
        Assert.True(SceneObject.Exists(crate.Object));
    }
}
