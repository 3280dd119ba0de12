using System.Numerics;
using static Undercroft.Engine.Tests.PhysicsFixture;

namespace Undercroft.Engine.Tests;

public class PhysicsTriggerTests
{
    [Fact]
    public void Kinematic_trigger_over_static_trigger_stays_every_step_and_not_at_time_scale_zero()
    {
        SceneObject k = null!, z = null!;
        var host = Load(s =>
        {
            k = Circle(s, "K", 0, 0, 0.5f, BodyKind.Kinematic, trigger: true);
            z = Box(s, "Z", 0.3f, 0, 1, 1, trigger: true);
        });
        host.Steps(1);
        Assert.Equal(new[] { "enter:Z" }, k.Log().Lines);
        Assert.Equal(new[] { "enter:K" }, z.Log().Lines);

        host.Steps(5);
        Assert.Equal(5, k.Log().Count("stay", "Z"));
        Assert.Equal(5, z.Log().Count("stay", "K"));

        host.Time.TimeScale = 0f;
        k.Body().Velocity = new Vector2(100, 0); // would leave the zone at once if physics ran
        host.Steps(10);
        Assert.Equal(5, z.Log().Count("stay"));
        Assert.Equal(0, z.Log().Count("exit"));
        Assert.Equal(Vector3.Zero, k.Position);
    }

    /// <summary>A trigger on a layer that meets nothing starts meeting what it overlaps once its layer or the matrix lets it.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_trigger_on_a_layer_that_meets_nothing_meets_once_let(bool relayer, bool matrix)
    {
        SceneObject zone = null!, visitor = null!;
        PhysicsWorld physics = null!;
        var host = Load(s =>
        {
            physics = s.Physics;
            for (int l = 0; l < 32; l++) physics.SetLayerCollision(5, l, false);
            zone = Box(s, "Zone", 0, 0, 2, 2, trigger: true, layer: 5);
            zone.AddComponent<EventLog>();
            visitor = Circle(s, "Visitor", 0.2f, 0, 0.3f, BodyKind.Kinematic);
        });
        host.Steps(3);
        Assert.Empty(zone.Log().Lines);
        if (relayer) zone.Layer = 0;
        if (matrix) physics.SetLayerCollision(5, 0, true);
        host.Steps(2);
        var expected = relayer || matrix ? new[] { "enter:Visitor", "stay:Visitor" } : Array.Empty<string>();
        Assert.Equal(expected, zone.Log().Lines);
    }

    /// <summary>
    /// A room's square trigger and a hero's shapes crossing its edge: the square box meets them
    /// exactly where the same box turned a half turn (its shape unchanged, the distance always
    /// worked out) does, deep inside, across the edge, within the box's thin skin and clear of it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_square_trigger_box_meets_what_the_same_box_turned_meets(bool capsule)
    {
        string Met(float turn)
        {
            var visitors = new List<SceneObject>();
            var host = Load(s =>
            {
                var room = s.CreateObject("Room", Vector3.Zero);
                room.RotationZ = turn;
                room.Add(new BoxCollider { Size = new Vector2(4, 2), IsTrigger = true });
                // Across the right edge at x = 2 in steps finer than the skin, and across the top at y = 1.
                for (int i = 0; i < 40; i++)
                {
                    float d = -0.06f + 0.003f * i;
                    var at = i % 2 == 0 ? new Vector3(2 + d + 0.5f, 0.3f, 0) : new Vector3(-0.7f, 1 + d + 0.5f, 0);
                    var o = s.CreateObject("V" + i, at);
                    o.Add(new Body { Kind = BodyKind.Kinematic });
                    if (capsule) o.Add(new CapsuleCollider { Size = new Vector2(1, 1.6f), Direction = i % 4 < 2 ? CapsuleDirection.Horizontal : CapsuleDirection.Vertical });
                    else o.Add(new CircleCollider { Radius = 0.5f });
                    o.AddComponent<EventLog>();
                    visitors.Add(o);
                }
                visitors.Add(Circle(s, "Deep", 0.2f, -0.1f, 0.3f, BodyKind.Kinematic));
                visitors[^1].AddComponent<EventLog>();
            });
            host.Steps(2);
            return string.Join(",", visitors.Where(v => v.Log().Count("enter", "Room") == 1 && v.Log().Count("stay", "Room") == 1).Select(v => v.Name));
        }

        string square = Met(0f);
        Assert.Contains("Deep", square);
        Assert.Contains("V0", square);
        Assert.DoesNotContain("V38", square);
        Assert.Equal(Met(180f), square);
    }

    [Theory]
    // kind of A (null = static), A is trigger, kind of B, B is trigger, events expected
    [InlineData(BodyKind.Kinematic, true, null, false, true)]
    [InlineData(null, true, BodyKind.Dynamic, false, true)]
    [InlineData(BodyKind.Dynamic, true, BodyKind.Kinematic, true, true)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, false, true)]   // a shot over a boss: both moved by position
    [InlineData(BodyKind.Kinematic, false, BodyKind.Kinematic, false, false)] // no trigger on either side
    [InlineData(null, true, null, true, false)]                                // both static
    [InlineData(null, true, null, false, false)]
    public void Trigger_pairs_need_a_trigger_and_a_body(BodyKind? a, bool aTrigger, BodyKind? b, bool bTrigger, bool expected)
    {
        SceneObject oa = null!, ob = null!;
        var host = Load(s =>
        {
            oa = Circle(s, "A", 0, 0, 0.5f, a, aTrigger);
            ob = Box(s, "B", 0.5f, 0, 1, 1, b, bTrigger);
        });
        host.Steps(3);
        var expectA = expected ? new[] { "enter:B", "stay:B", "stay:B" } : Array.Empty<string>();
        var expectB = expected ? new[] { "enter:A", "stay:A", "stay:A" } : Array.Empty<string>();
        Assert.Equal(expectA, oa.Log().Lines.Where(l => !l.StartsWith("contact")));
        Assert.Equal(expectB, ob.Log().Lines.Where(l => !l.StartsWith("contact")));
    }

    [Theory]
    // how the trigger travels, kind of the target (null = static); the trigger starts 3 units off
    [InlineData(true, BodyKind.Kinematic)]   // a shot moved by hand into a boss
    [InlineData(true, null)]
    [InlineData(true, BodyKind.Dynamic)]
    [InlineData(false, BodyKind.Kinematic)]  // the same shot carried by its velocity
    [InlineData(false, null)]
    public void A_trigger_that_travels_meets_what_stood_out_of_its_first_reach(bool byPosition, BodyKind? target)
    {
        SceneObject shot = null!, aim = null!;
        var host = Load(s =>
        {
            shot = Circle(s, "Shot", 3, 0, 0.2f, BodyKind.Kinematic, trigger: true, layer: 9);
            aim = Circle(s, "Aim", 0, 0, 1f, target, layer: 8);
        });
        if (!byPosition) shot.Body().Velocity = new Vector2(-10, 0);
        for (int i = 0; i < 25; i++)
        {
            if (byPosition) shot.Position += new Vector3(-0.2f, 0, 0);
            host.Steps(1);
        }
        // From x = 1.2 to x = -1.2 the circles overlap; by x = -2 they are apart again.
        Assert.Equal(1, shot.Log().Count("enter", "Aim"));
        Assert.Equal(1, shot.Log().Count("exit", "Aim"));
        Assert.InRange(shot.Log().Count("stay", "Aim"), 8, 14);
        Assert.Equal(1, aim.Log().Count("enter", "Shot"));
    }

    [Fact]
    public void A_child_collider_never_triggers_its_own_body_and_its_events_stay_its_own()
    {
        SceneObject player = null!, weapon = null!, enemy = null!, rack = null!;
        var host = Load(s =>
        {
            player = Circle(s, "Player", 0, 0, 0.5f, BodyKind.Dynamic, trigger: true);
            weapon = Box(s, "Weapon", 0.6f, 0, 1, 0.2f, trigger: true, parent: player);
            enemy = Circle(s, "Enemy", 1.35f, 0, 0.3f, BodyKind.Kinematic, trigger: true); // touches the weapon only
            rack = s.CreateObject("Rack", new Vector3(0, 0, 0));
        });
        host.Steps(3);
        Assert.DoesNotContain(player.Log().Lines, l => l.Contains("Weapon") || l.Contains("Enemy"));
        Assert.DoesNotContain(weapon.Log().Lines, l => l.Contains("Player"));
        Assert.Equal(1, weapon.Log().Count("enter", "Enemy"));
        Assert.Equal(1, enemy.Log().Count("enter", "Weapon"));
        Assert.Same(player.Body(), weapon.GetComponent<BoxCollider>()!.AttachedBody);

        // Dropped onto a bodiless rack the weapon is static, separate from the player, and overlaps it.
        weapon.SetParent(rack);
        host.Steps(1);
        Assert.Null(weapon.GetComponent<BoxCollider>()!.AttachedBody);
        Assert.Equal(1, player.Log().Count("enter", "Weapon"));
        Assert.Equal(1, weapon.Log().Count("enter", "Player"));
    }

    [Fact]
    public void An_off_centre_circle_that_turns_back_and_forth_meets_and_is_found_on_the_side_it_faces()
    {
        SceneObject mover = null!, right = null!, left = null!;
        var host = Load(s =>
        {
            mover = Circle(s, "Mover", 0, 0, 0.5f, BodyKind.Kinematic);
            mover.GetComponent<CircleCollider>()!.Offset = new Vector2(2, 0);
            right = Box(s, "Right", 2, 0, 0.4f, 0.4f, trigger: true);
            left = Box(s, "Left", -2, 0, 0.4f, 0.4f, trigger: true);
        });
        var physics = host.Scene!.Physics;
        var found = new List<Collider>();
        bool Found(float x, float r) { found.Clear(); physics.OverlapCircle(new Vector2(x, 0), r, Layers.All, found); return found.Any(c => c.Object == mover); }

        host.Steps(1);
        for (int turn = 1; turn <= 4; turn++)
        {
            bool facingLeft = turn % 2 == 1;
            mover.LocalScale = new Vector3(facingLeft ? -1 : 1, 1, 1);
            host.Steps(1);
            Assert.Equal(facingLeft, Found(-2, 0.05f));
            Assert.Equal(!facingLeft, Found(2, 0.05f));
            Assert.Equal((turn + 1) / 2, left.Log().Count("enter", "Mover"));
            Assert.Equal(turn / 2 + 1, right.Log().Count("enter", "Mover"));
            Assert.Equal((turn + 1) / 2, right.Log().Count("exit", "Mover"));
            Assert.Equal(turn / 2, left.Log().Count("exit", "Mover"));
        }

        // A new radius while facing left: facing right again, the circle reaches only as far as now.
        mover.LocalScale = new Vector3(-1, 1, 1);
        host.Steps(1);
        mover.GetComponent<CircleCollider>()!.Radius = 0.2f;
        host.Steps(1);
        mover.LocalScale = Vector3.One;
        host.Steps(1);
        Assert.True(Found(2.15f, 0.01f));
        Assert.False(Found(2.25f, 0.01f)); // inside the broad phase's margin: only the exact shape can tell
    }

    public enum Leave { Destroy, Deactivate, DeactivateParent, DisableCollider, RemoveCollider, Teleport, DestroyInHandler }

    [Theory]
    [InlineData(Leave.Destroy, false)]
    [InlineData(Leave.Deactivate, false)]
    [InlineData(Leave.DeactivateParent, false)]
    [InlineData(Leave.DisableCollider, true)]
    [InlineData(Leave.RemoveCollider, true)]
    [InlineData(Leave.Teleport, true)]
    [InlineData(Leave.DestroyInHandler, false)]
    public void Enter_and_exit_balance_however_a_visitor_leaves(Leave how, bool visitorHearsExit)
    {
        SceneObject zone = null!, visitor = null!, holder = null!, other = null!;
        var host = Load(s =>
        {
            zone = Box(s, "Zone", 0, 0, 4, 4, trigger: true);
            holder = s.CreateObject("Holder");
            visitor = Circle(s, "Visitor", 0, 0, 0.3f, BodyKind.Dynamic, parent: holder);
            other = Circle(s, "Other", 1, 1, 0.3f, BodyKind.Dynamic); // stays inside throughout
        });
        host.Steps(3);
        var heard = visitor.Log().Lines; // kept: a destroyed object's components are no longer found
        Assert.Equal(new[] { "enter:Zone", "stay:Zone", "stay:Zone" }, heard);
        int visitorLines = heard.Count;

        var scene = host.Scene!;
        switch (how)
        {
            case Leave.Destroy: scene.Destroy(visitor); break;
            case Leave.Deactivate: visitor.SetActive(false); break;
            case Leave.DeactivateParent: holder.SetActive(false); break;
            case Leave.DisableCollider: visitor.GetComponent<CircleCollider>()!.Enabled = false; break;
            case Leave.RemoveCollider: scene.DestroyComponent(visitor.GetComponent<CircleCollider>()!); break;
            case Leave.Teleport: visitor.Position = new Vector3(50, 0, 0); break;
            case Leave.DestroyInHandler:
                // The zone destroys the next thing it touches, and spawns a marker while dispatching.
                zone.Log().OnEnter = (log, c) => { log.Scene.Destroy(c.Object); log.Scene.CreateObject("Marker"); };
                holder.SetActive(false);
                host.Steps(1);
                visitorLines = heard.Count;
                holder.SetActive(true); // re-enters, and is destroyed by the zone's handler
                break;
        }
        host.Steps(4);

        var z = zone.Log();
        Assert.Equal(z.Count("enter", "Visitor"), z.Count("exit", "Visitor"));
        int lastExit = z.Lines.LastIndexOf("exit:Visitor");
        Assert.DoesNotContain("stay:Visitor", z.Lines.Skip(lastExit));
        Assert.Equal(scene.FrameCount - 1, z.Count("stay", "Other")); // the other visitor is unaffected
        var after = heard.Skip(visitorLines).ToList();
        Assert.Equal(visitorHearsExit ? new[] { "exit:Zone" } : Array.Empty<string>(), after);
        if (how == Leave.DestroyInHandler)
        {
            Assert.False(SceneObject.Exists(visitor));
            Assert.NotNull(scene.Find("Marker"));
        }
    }

    [Fact]
    public void A_visitor_waiting_for_destruction_hits_no_second_trigger()
    {
        // Two physics steps run in one frame; the bullet destroyed in the first must not reach the second zone.
        SceneObject bullet = null!, near = null!, far = null!;
        var host = Load(s =>
        {
            bullet = Circle(s, "Bullet", 0, 0, 0.1f, BodyKind.Kinematic);
            near = Box(s, "Near", 0.5f, 0, 0.6f, 1, trigger: true);
            far = Box(s, "Far", 1.3f, 0, 0.6f, 1, trigger: true);
        });
        near.Log().OnEnter = (log, c) => log.Scene.Destroy(c.Object);
        bullet.Body().Velocity = new Vector2(25, 0); // 0.5 per step: inside Near after one step, inside Far after two
        host.Step(2 * Tick);
        host.Steps(2);
        Assert.Equal(1, near.Log().Count("enter", "Bullet"));
        Assert.Equal(0, far.Log().Count("enter", "Bullet"));
        Assert.False(SceneObject.Exists(bullet));
    }
}
