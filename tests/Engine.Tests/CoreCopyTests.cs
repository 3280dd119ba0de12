/*
 * Checks what Scene.Instantiate gives for a tree of objects, whether the source is a loose
 * template made with new SceneObject or an object living in a scene. Each test builds a source,
 * copies it into a World and compares the copy with it. References into the source tree must lead
 * to their counterparts in the copy, references that lead outside must stay as they are, and
 * collections must be new ones. Holder, Unbuildable and Gauge carry those cases as fields; the
 * later tests cover steps, placement and parents.
 */
using System.Numerics;

namespace Undercroft.Engine.Tests;

public interface IHittable { void Hit(); }

public class CoreCopyTests
{
    private sealed class Target : Component, IHittable
    {
        public int Hits;
        public void Hit() => Hits++;
        public void OnSignal() => Hits += 10;
    }

    /// <summary>
    /// Puts the same few references in many shapes (field, interface, list, array, dictionary, set,
    /// delegate), so that a copy which re-points one shape but misses another fails on that field.
    /// </summary>
    private sealed class Holder : Component
    {
        public int hp = 5;
        public SceneObject? muzzle;            // a child of the template
        public SceneObject? bulletTemplate;    // another template
        public Target? ownTarget;              // a component inside the tree
        public IHittable? asInterface;         // the same, through an interface
        public Target? outsideTarget;          // a live object elsewhere
        public List<SceneObject> points = new();
        public SceneObject[] slots = Array.Empty<SceneObject>();
        public List<List<int>> waves = new();
        public Dictionary<string, SceneObject> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Target> seen = new();
        public readonly List<int> fixedList = new() { 1, 2 };
        public Vector2 aim;
        public event Action? Signalled;
        public Action? onDeath;
        [NotCopied] public List<int> cache = new();
        [NotCopied] public float cooldown = 2f;
        [NotCopied] public object? handle;

        public void Signal() => Signalled?.Invoke();
    }

    /// <summary>
    /// Builds the tree outside any scene, so nothing in it runs before it is copied. The bullet is
    /// returned separately and is never added under the template, which makes it an outside
    /// reference just like the component passed in.
    /// </summary>
    private static (SceneObject template, SceneObject bullet, Holder holder) BuildTemplate(Target outside)
    {
        var bullet = new SceneObject("Bullet");
        var t = new SceneObject("Enemy") { Tag = "Enemy" };
        t.Layer = 9;
        var muzzle = t.AddChild("Muzzle", 0, 1);
        var body = t.AddChild("Body");
        var target = body.AddComponent<Target>();
        // The braces after points, waves, byName and seen add to the collections the field
        // initializers made, so byName keeps its case-insensitive comparer; slots and onDeath are
        // assigned outright.
        var h = t.Add(new Holder
        {
            muzzle = muzzle,
            bulletTemplate = bullet,
            ownTarget = target,
            asInterface = target,
            outsideTarget = outside,
            points = { muzzle, bullet },
            slots = new[] { muzzle, body },
            waves = { new List<int> { 3 } },
            byName = { ["muzzle"] = muzzle },
            seen = { target },
            aim = new Vector2(1, 2),
            onDeath = target.Hit,
        });
        h.Signalled += target.Hit;
        h.Signalled += outside.Hit;
        // These three differ from what a new Holder starts with (an empty list, 2 and null), so a
        // value wrongly carried over would show.
        h.cache.Add(42);
        h.cooldown = 0.5f;
        h.handle = new object();
        return (t, bullet, h);
    }

    [Fact]
    public void A_copy_repoints_references_into_its_own_tree_and_keeps_the_rest()
    {
        Target outside = null!;
        using var w = new World(s => outside = s.CreateObject("Outside").AddComponent<Target>());
        var (template, bullet, orig) = BuildTemplate(outside);

        var copy = w.Scene.Instantiate(template, new Vector3(4, 5, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var muzzle = copy.FindChild("Muzzle")!;
        var target = copy.FindChild("Body")!.GetComponent<Target>()!;

        Assert.Equal("Enemy(Clone)", copy.Name);
        Assert.Equal("Muzzle", muzzle.Name);
        Assert.Equal(("Enemy", 9), (copy.Tag, copy.Layer));
        // The muzzle sits at (0, 1) under the root, and the root is placed at (4, 5, 0) unturned,
        // which gives (4, 6, 0).
        Assert.Equal(new Vector3(4, 6, 0), muzzle.Position);
        Assert.Same(muzzle, h.muzzle);
        Assert.Same(bullet, h.bulletTemplate);
        Assert.Same(target, h.ownTarget);
        Assert.Same(target, h.asInterface);
        Assert.Same(outside, h.outsideTarget);
        Assert.Equal(5, h.hp);
        Assert.Equal(new Vector2(1, 2), h.aim);

        Assert.NotSame(orig.points, h.points);
        Assert.Equal(new[] { muzzle, bullet }, h.points);
        Assert.NotSame(orig.slots, h.slots);
        Assert.Same(muzzle, h.slots[0]);
        Assert.NotSame(orig.waves[0], h.waves[0]);
        Assert.NotSame(orig.fixedList, h.fixedList);
        Assert.Same(muzzle, h.byName["MUZZLE"]); // re-pointed, and the comparer kept
        Assert.Equal(new[] { target }, h.seen);

        // Growing the copy's lists must leave the source at its two points and its one wave entry;
        // the inner list is tried too, since copying only the outer list would still share it.
        h.points.Add(muzzle);
        h.waves[0].Add(9);
        Assert.Equal(2, orig.points.Count);
        Assert.Single(orig.waves[0]);

        // Handlers on the tree's own components follow the copy; outside handlers stay.
        h.Signal();
        h.onDeath!();
        // Signal reaches the copy's target and the outside one, then onDeath reaches the copy's
        // target again: 1 + 1 = 2 for the copy, 0 for the source's target, 1 for the outside one.
        Assert.Equal((2, 0, 1), (target.Hits, orig.ownTarget!.Hits, outside.Hits));

        // Not carried over: what a fresh component holds, never null or shared.
        Assert.Empty(h.cache);
        Assert.NotSame(orig.cache, h.cache);
        Assert.Equal(2f, h.cooldown);
        Assert.Null(h.handle);
    }

    /// <summary>
    /// Its only constructor needs a seed, so a copy has no parameterless constructor to run and no
    /// initializer values to take for the NotCopied fields.
    /// </summary>
    private sealed class Unbuildable(int seed) : Component
    {
        public int Seed = seed;
        [NotCopied] public int uses = 5;
        [NotCopied] public Vector2 last = Vector2.One;
        [NotCopied] public List<int> log = new() { 1 };
        [NotCopied] public int[] ring = new int[3];
        [NotCopied] public object? handle = new();
    }

    [Fact]
    public void Without_a_fresh_instance_to_copy_from_uncopied_fields_start_empty()
    {
        var template = new SceneObject("Odd");
        var u = template.Add(new Unbuildable(7));
        u.ring[1] = 9;
        using var w = new World(_ => { });
        var c = w.Scene.Instantiate(template).GetComponent<Unbuildable>()!;
        Assert.Equal(7, c.Seed);
        // Values fall to zero instead of their initializers' 5 and (1, 1). The list comes back
        // empty and the array keeps its length of 3 with zeros, both as new instances, while the
        // plain object field is null.
        Assert.Equal(0, c.uses);
        Assert.Equal(Vector2.Zero, c.last);
        Assert.Empty(c.log);
        Assert.NotSame(u.log, c.log);
        Assert.Equal(new int[3], c.ring);
        Assert.NotSame(u.ring, c.ring);
        Assert.Null(c.handle);
    }

    /// <summary>
    /// A plain class held by a component stays shared between copies, as Journal does;
    /// ComponentPart asks for a separate instance whose own fields are re-pointed like a
    /// component's.
    /// </summary>
    [ComponentPart]
    private sealed class Gauge
    {
        public int level = 3;
        public SceneObject? needle;             // inside the copied tree
        public SceneObject? elsewhere;          // outside it
        public List<SceneObject> marks = new();
    }

    private sealed class Meter : Component
    {
        public Gauge gauge = new();
    }

    [Fact]
    public void A_part_a_component_holds_is_copied_with_it_and_re_pointed_as_its_own_fields_are()
    {
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Meter");
        var needle = template.AddChild("Needle");
        var m = template.Add(new Meter());
        (m.gauge.needle, m.gauge.elsewhere) = (needle, outside);
        m.gauge.marks.Add(needle);
        using var w = new World(_ => { });

        var c = w.Scene.Instantiate(template).GetComponent<Meter>()!;
        c.gauge.level = 9;

        Assert.NotSame(m.gauge, c.gauge);
        Assert.Equal(3, m.gauge.level);
        Assert.Same(c.Object.FindChild("Needle"), c.gauge.needle);
        Assert.Same(outside, c.gauge.elsewhere);
        Assert.NotSame(m.gauge.marks, c.gauge.marks);
        Assert.Same(c.gauge.needle, Assert.Single(c.gauge.marks));
    }

    [Fact]
    public void Copying_a_live_object_takes_its_current_values_and_state()
    {
        Holder live = null!;
        using var w = new World(s =>
        {
            var o = s.CreateObject("Guard", new Vector3(1, 1, 0));
            o.AddChild("Muzzle");
            live = o.AddComponent<Holder>();
            live.muzzle = o.GetChild(0);
        });
        w.Frames(2);
        live.hp = 1;
        live.points.Add(live.Object);
        live.Object.RotationZ = 90;
        live.Object.LocalScale = new Vector3(2, 2, 1);

        // No placement is given here, so the copy takes the source's own turn of 90 degrees and
        // scale of 2.
        var copy = w.Scene.Instantiate(live.Object);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal("Guard(Clone)", copy.Name);
        Assert.Equal(1, h.hp);
        Assert.Same(copy, h.points[0]); // the root itself is inside the copied tree
        Assert.Same(copy.GetChild(0), h.muzzle);
        Assert.Equal(90f, copy.RotationZ, 3);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        Assert.True(SceneObject.Exists(copy));
        Assert.Same(w.Scene, copy.Scene);
    }

    [Fact]
    public void A_copy_gets_its_own_steps_while_its_template_stays_out_of_the_scene()
    {
        var j = new Journal();
        var template = new SceneObject("Spark");
        // Probes in a copy write to this same journal, so a step run by the template or by the
        // switched-off child would appear among the lines.
        template.Add(new Probe { Journal = j, Id = "t" });
        var inactiveChild = template.AddChild("Off");
        inactiveChild.Add(new Probe { Journal = j, Id = "off" });
        inactiveChild.SetActive(false);
        using var w = new World(_ => { });

        var copy = w.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        // One set of six lines means that only the copy's root probe ran: the template is in no
        // scene, and the child marked off received nothing, not even its create step.
        Assert.Equal(new[] { "t.create", "t.enabled", "t.start", "t.physics", "t.frame", "t.late" }, j.Lines);
        Assert.Null(template.Scene);
        Assert.False(copy.GetChild(0).ActiveSelf);
        Assert.Null(w.Scene.Find("Spark"));
        Assert.Same(copy, w.Scene.Find("Spark(Clone)"));
    }
    [Fact]
    public void A_template_away_from_the_origin_and_turned_copies_its_children_at_their_own_offsets()
    {
        // The template's own placement is not the copy's: a child keeps its offset from its parent.
        var template = new SceneObject("Turret") { Position = new Vector3(7, -3, 0), RotationZ = 90 };
        var barrel = template.AddChild("Barrel");
        barrel.LocalPosition = new Vector3(2, 0, 0);
        barrel.LocalRotation = Angles.FromZ(30);
        barrel.LocalScale = new Vector3(2, 1, 1);
        using var w = new World(_ => { });

        // With the copy unturned, the barrel's offset of (2, 0) puts it at (3, 1). Had the
        // template's turn of 90 degrees leaked in, it would be at (1, 3).
        var copy = w.Scene.Instantiate(template, new Vector3(1, 1, 0), Quaternion.Identity);
        var b = copy.GetChild(0);

        Assert.Equal(new Vector3(2, 0, 0), b.LocalPosition);
        Assert.Equal(30f, Angles.ZDegrees(b.LocalRotation), 3);
        Assert.Equal(new Vector3(2, 1, 1), b.LocalScale);
        Assert.Equal(3f, b.Position.X, 4);
        Assert.Equal(1f, b.Position.Y, 4);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_hangs_under_it_at_the_world_placement_asked()
    {
        SceneObject room = null!;
        using var w = new World(s =>
        {
            room = s.CreateObject("Room", new Vector3(10, 0, 0));
            room.RotationZ = 90;
        });
        var template = new SceneObject("Crate");
        template.Add(new Probe());

        // The placement is in world space even with a parent. Under a room at (10, 0) turned by 90
        // degrees, reading (12, 1) as local would put the crate at (9, 12) instead.
        var copy = w.Scene.Instantiate(template, new Vector3(12, 1, 0), Quaternion.Identity, room);
        w.Frames(1);

        Assert.Same(room, copy.Parent);
        Assert.Same(copy, Assert.Single(room.Children));
        Assert.DoesNotContain(copy, w.Scene.Roots);
        Assert.Equal(12f, copy.Position.X, 4);
        Assert.Equal(1f, copy.Position.Y, 4);
        Assert.Equal(0f, Angles.ZDegrees(copy.Rotation), 3);
        Assert.Contains("p.frame", copy.GetComponent<Probe>()!.Journal.Lines);
        // It goes with its parent.
        w.Scene.Destroy(room);
        w.Frames(1);
        Assert.False(SceneObject.Exists(copy));
    }

    [Fact]
    public void A_copy_asked_under_a_destroyed_parent_is_never_a_live_orphan()
    {
        SceneObject room = null!;
        using var w = new World(s => room = s.CreateObject("Room", new Vector3(10, 0, 0)));
        w.Scene.Destroy(room);
        w.Frames(1);
        var template = new SceneObject("Crate");
        var probe = template.Add(new Probe());

        var copy = w.Scene.Instantiate(template, new Vector3(12, 1, 0), Quaternion.Identity, room);
        w.Frames(1);

        Assert.False(SceneObject.Exists(copy));
        Assert.DoesNotContain(copy, w.Scene.Roots);
        Assert.Null(w.Scene.Find("Crate(Clone)"));
        // The copy's probe shares its journal with the template's, so both being empty shows that
        // no step ran, not even create.
        Assert.Empty(copy.GetComponent<Probe>()!.Journal.Lines);
        Assert.Empty(probe.Journal.Lines);
        Assert.Contains(w.Host.Log.Recent, l => l.Contains("'Crate(Clone)'", StringComparison.Ordinal) && l.Contains("'Room'", StringComparison.Ordinal));
    }
}
