/*
 * Checks an enemy's wandering, chasing, attacking, stunning and dying against a player, a room and
 * sometimes a boss. EnemyScene holds the settings and builds the scene; Start runs it for one
 * step, after which the enemy has found its player and room and drawn its random values. Tests
 * then change fields, send contacts through Events or let time pass, and read the enemy's public
 * state. Values that the enemy sets at start, such as dropChance, must be overridden only after
 * Start has returned.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

public sealed class EnemyTests
{
    /// <summary>
    /// The first fields are settings to fill in before Build runs; the object fields are null until
    /// it has. By default the player stands 3 units away, inside the chase distance of 8.
    /// </summary>
    private sealed class EnemyScene
    {
        public Vector3 PlayerAt = new(3, 0, 0);
        public bool Chasing = true;
        public string TemplateName = "Grunt";
        public bool WithBoss;
        public Enemy Enemy = null!;
        public Player Player = null!;
        public AddRoom Room = null!;
        public Boss_Tarvel? Boss;
        /// <summary>
        /// These templates stay outside the scene, so a root named "Drop(Clone)" or
        /// "DiePost(Clone)" can only be a copy made by a death.
        /// </summary>
        public readonly SceneObject Drop = new("Drop");
        public readonly SceneObject PostEffect = new("DiePost");

        public void Build(Scene s)
        {
            var p = s.CreateObject("Player", PlayerAt);
            p.Tag = Tags.Player;
            p.AddComponent<Body>();
            p.AddComponent<AnimationController>();
            p.Add(new CircleCollider());
            Player = p.AddComponent<Player>();

            var roomObj = s.CreateObject("Room(Clone)");
            Room = roomObj.AddComponent<AddRoom>();
            if (WithBoss)
            {
                Boss = s.CreateObject("Boss").AddComponent<Boss_Tarvel>();
            }

            var template = new SceneObject(TemplateName) { Tag = Tags.Enemy };
            template.AddComponent<Body>();
            template.AddComponent<AnimationController>();
            // The holder must remain the enemy's first child and the bar the holder's first,
            // because tests reach the bar with GetChild(0).GetChild(0).
            var holder = template.AddChild("HealthHolder");
            holder.Add(new ImageWidget { Space = WidgetSpace.World });
            holder.AddChild("Bar");
            // The border times of 100 s are far longer than any test here runs. The template gets
            // no collider, so contacts reach the enemy only when a test sends them.
            template.Add(new Enemy
            {
                isChasingEnemy = Chasing,
                chasingDistance = 8,
                chasingSpeed = 4,
                speed = 2,
                health = 10,
                startHealth = 10,
                startTimeBtwAttack = 1,
                startStopTime = 0.2f,
                dropItems = new[] { Drop },
                diePostEffect = PostEffect,
                leftTimeToChangeBorder = 100,
                rightTimeToChangeBorder = 100,
            });
            // The enemy is a copy placed under the room, so tests must use this instance and not
            // the template.
            var copy = s.Instantiate(template, Vector3.Zero, Quaternion.Identity, roomObj);
            Enemy = copy.GetComponent<Enemy>()!;
            // Each enemy is entered with the room, and with the boss if there is one, so a test
            // can tell which of the two lists its death clears.
            Room.enemies.Add(copy);
            Boss?.AddFlink(copy);
        }
    }

    /// <summary>
    /// Returns a running world that the caller has to dispose, hence the using block in each test.
    /// </summary>
    private static (TestWorld, EnemyScene) Start(EnemyScene es)
    {
        var world = new TestWorld(es.Build);
        world.Step();
        return (world, es);
    }

    [Fact]
    public void Start_hides_the_bar_and_sets_up_the_wander()
    {
        // At 50 units the player is far beyond the chase distance of 8, so the enemy wanders.
        var (world, es) = Start(new EnemyScene { PlayerAt = new Vector3(50, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            Assert.Same(es.Room, e.room);
            Assert.Same(es.Player, e.player);
            Assert.NotNull(e.healthBar);
            Assert.False(e.Object.GetChild(0).GetChild(0).ActiveSelf);
            Assert.InRange(e.dropChance, 1, 19);
            Assert.Equal(new Vector2(-2, 0), e.rb!.Velocity); // wandering towards -x at its speed
            Assert.Equal(Quaternion.Identity, e.Object.Rotation);
        }
    }

    [Fact]
    public void A_standing_enemy_never_moves_but_still_attacks_and_dies()
    {
        // The player is only 1 unit away, so distance cannot be what keeps this enemy still.
        var (world, es) = Start(new EnemyScene { Chasing = false, PlayerAt = new Vector3(1, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            var playerCollider = es.Player.GetComponent<Collider>()!;
            world.Seconds(2f);
            Assert.Equal(Vector3.Zero, e.Object.Position);
            Assert.Equal(Vector2.Zero, e.rb!.Velocity);
            Assert.False(e.isChasing);
            Assert.Equal(Quaternion.Identity, e.Object.Rotation);

            // The first contact attacks at once and sets the countdown to startTimeBtwAttack, 1 s;
            // the next contact only lowers it.
            Events.TriggerStay(e, playerCollider);
            Assert.True(e.anim!.IsTriggerSet("attack"));
            Assert.Equal(1f, e.timeBtwAttack);
            // Cleared by hand, so that the check after the second contact can only see a newly set
            // trigger.
            e.anim.ResetTrigger("attack");
            Events.TriggerStay(e, playerCollider);
            Assert.False(e.anim.IsTriggerSet("attack"));
            Assert.True(e.timeBtwAttack < 1f);

            e.TakeDamage(10);
            Assert.True(e.Object.GetChild(0).GetChild(0).ActiveSelf);
            // The dead object is gone only once the world has stepped, so the checks on removal
            // wait for it.
            world.Step();
            Assert.False(SceneObject.Exists(e.Object));
            Assert.Empty(es.Room.enemies);
            Assert.Contains(world.Scene.Roots, r => r.Name == "DiePost(Clone)");
        }
    }

    [Fact]
    public void Attack_countdown_holds_while_the_player_is_away()
    {
        var (world, es) = Start(new EnemyScene { Chasing = false });
        using (world)
        {
            var e = es.Enemy;
            var pc = es.Player.GetComponent<Collider>()!;
            Events.TriggerStay(e, pc); // attacks, countdown 1 s
            // Ten more contacts bring the countdown partway down, so both an unwanted reset and an
            // unwanted decrease would show.
            for (int i = 0; i < 10; i++) Events.TriggerStay(e, pc);
            float left = e.timeBtwAttack;
            world.Seconds(2f); // the player stepped out
            Assert.Equal(left, e.timeBtwAttack);
            var stranger = world.Scene.CreateObject("Crate").Add(new BoxCollider());
            // A collider that is not the player's must not run the countdown either.
            Events.TriggerStay(e, stranger);
            Assert.Equal(left, e.timeBtwAttack);
        }
    }

    [Fact]
    public void A_chasing_enemy_runs_straight_at_the_player_and_stops_on_it()
    {
        var (world, es) = Start(new EnemyScene { PlayerAt = new Vector3(1, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            Assert.True(e.isChasing);
            // A speed of 4 over one 0.02 s step moves it 0.08 units, all of it along x.
            Assert.Equal(0.08f, e.Object.Position.X, 5);
            world.Step();
            Assert.Equal(FacingPlusX, e.Object.Rotation);
            // The remaining distance takes under 0.25 s at speed 4, so the enemy has time to
            // overshoot; the exact position shows that it does not.
            world.Seconds(0.5f);
            Assert.Equal(new Vector3(1, 0, 0), e.Object.Position);
            Assert.Equal(Vector2.Zero, e.directionToPlayer);
        }
    }

    /// <summary>
    /// Half a turn about y mirrors the enemy. Without rotation it faces -x, the direction in which
    /// it starts to wander.
    /// </summary>
    private static readonly Quaternion FacingPlusX = Angles.FromEuler(0, 180, 0);

    [Fact]
    public void The_chase_window_closes_and_reopens()
    {
        var (world, es) = Start(new EnemyScene { PlayerAt = new Vector3(6, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            e.chasingSpeed = 0; // keep the distance so only the window decides
            // The first window lasts three seconds: at 2.9 s it is still open, and 0.2 s later it
            // has shut.
            world.Seconds(2.9f);
            Assert.True(e.CanChase);
            Assert.True(e.isChasing);
            world.Seconds(0.2f);
            Assert.False(e.CanChase);
            Assert.True(e.IsCallPending(nameof(Enemy.SetCanChaseTrue)));
            world.Step();
            Assert.False(e.isChasing); // wanders while the window is shut

            // Turns 5.1 s into a number of frames and stops as soon as the window opens, so the
            // pause may have any length up to that limit.
            Assert.True(world.Host.RunUntil(() => e.CanChase, (int)(5.1f / TestWorld.Frame), TestWorld.Frame));
            // Reopening sets a new window length, which need not be the first three seconds.
            Assert.InRange(e.chasingTime, 0.9f, 3f);
            world.Step();
            Assert.True(e.isChasing);
        }
    }

    [Fact]
    public void A_blow_shuts_the_window_and_schedules_its_reopening()
    {
        var (world, es) = Start(new EnemyScene());
        using (world)
        {
            var e = es.Enemy;
            // The window is open at this point, so the blow alone accounts for its closing.
            e.OnEnemyAttack();
            Assert.False(e.CanChase);
            Assert.True(e.IsCallPending(nameof(Enemy.SetCanChaseTrue)));
        }
    }

    /// <summary>
    /// An Enemy_Flink leaves the boss's list and stays in the room's, even when there is no boss to
    /// tell. A Grunt does the reverse: it leaves the room and the boss still counts it.
    /// </summary>
    [Theory]
    [InlineData("Enemy_Flink", true, false)]
    [InlineData("Enemy_Flink", false, false)]
    [InlineData("Grunt", true, true)]
    public void A_minion_reports_to_the_boss_and_is_never_looked_for_in_a_room(string template, bool withBoss, bool leavesRoom)
    {
        var (world, es) = Start(new EnemyScene { TemplateName = template, WithBoss = withBoss, PlayerAt = new Vector3(50, 0, 0) });
        using (world)
        {
            var obj = es.Enemy.Object;
            // Ten times the enemy's health, so this also covers a blow that takes health below
            // zero.
            es.Enemy.TakeDamage(100);
            world.Step();
            Assert.False(SceneObject.Exists(obj));
            Assert.Equal(leavesRoom, !es.Room.enemies.Contains(obj));
            if (es.Boss is not null)
            {
                bool minion = template == "Enemy_Flink";
                Assert.Equal(minion ? 0 : 1, es.Boss.flinksQuontity);
                Assert.Equal(minion, !es.Boss.flinks.Contains(obj));
            }
        }
    }

    /// <summary>
    /// The lot lies between 1 and 19 and only 9 pays out; 8 is its direct neighbour and 19 the top
    /// of the range.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(8, false)]
    [InlineData(19, false)]
    public void Only_the_ninth_lot_leaves_a_drop_where_the_enemy_died(int lot, bool drops)
    {
        var (world, es) = Start(new EnemyScene { Chasing = false, PlayerAt = new Vector3(5, 5, 0) });
        using (world)
        {
            var e = es.Enemy;
            e.Object.Position = new Vector3(2, 3, 0);
            // Replaces the lot drawn at start, which makes the outcome certain.
            e.dropChance = lot;
            world.Step(5);
            // Read just before the blow, so the drop is compared with the place of death and not
            // with the position set earlier.
            var at = e.Object.Position;
            e.TakeDamage(e.health); // exactly the remaining health
            world.Step();
            var drop = world.Scene.Roots.FirstOrDefault(r => r.Name == "Drop(Clone)");
            Assert.Equal(drops, drop is not null);
            if (drop is not null) Assert.Equal(at, drop.Position);
        }
    }

    [Fact]
    public void A_hit_stuns_the_wander_briefly_and_a_freeze_stops_it_for_three_seconds()
    {
        var (world, es) = Start(new EnemyScene { PlayerAt = new Vector3(50, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            // One point leaves 9 of 10 health, so the enemy survives. The stun lasts
            // startStopTime, 0.2 s, and is over after the 0.3 s below.
            e.TakeDamage(1);
            world.Step();
            Assert.Equal(0f, e.speed);
            world.Seconds(0.3f);
            Assert.Equal(2f, e.speed);

            e.StartRoutine(nameof(Enemy.Freeze));
            world.Step();
            Assert.Equal(0f, e.speed);
            // Together with the step before it this stays just under the three-second freeze; the
            // next 0.3 s passes its end.
            world.Seconds(2.8f);
            Assert.Equal(0f, e.speed);
            world.Seconds(0.3f);
            Assert.Equal(2f, e.speed);
        }
    }

    [Fact]
    public void A_wall_contact_turns_the_wander_by_at_most_ninety_degrees()
    {
        var (world, es) = Start(new EnemyScene { PlayerAt = new Vector3(50, 0, 0) });
        using (world)
        {
            var e = es.Enemy;
            var wall = world.Scene.CreateObject("Wall");
            wall.Tag = Tags.Wall;
            var wc = wall.Add(new BoxCollider());
            // A contact names both colliders, and the template has none, so the enemy gets one
            // here.
            var own = e.Object.Add(new CircleCollider { IsTrigger = true });
            // The new direction is random, so twenty contacts are tried, each compared with the
            // direction left by the one before.
            for (int i = 0; i < 20; i++)
            {
                var before = e.directionNotChasing;
                Events.Contact(e, new Contact(own, wc, Vector2.UnitX, Vector2.Zero));
                // The dot product of unit vectors is the cosine of the turn: from (-1, 0) to (0,
                // 1) it is 0 and passes, to (1, 0) it is -1 and fails. The small negative limit
                // allows for rounding at exactly 90 degrees.
                float cos = Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(e.directionNotChasing));
                Assert.True(cos >= -1e-5f, $"turned by more than 90 degrees: {before} -> {e.directionNotChasing}");
                // Only the direction may change; a different length would alter the wander's pace.
                Assert.Equal(before.Length(), e.directionNotChasing.Length(), 4);
            }
        }
    }
}
