/*
 * Checks how breakable, exploding and fire boxes take damage, pass explosions on and leave effects
 * behind. Exploding boxes keep an array of the colliders in their circle, brought up to date as
 * the world steps, so most tests step once before setting anything off. There are two ways to
 * explode: the ExplodeBox routine, which waits a tenth of a second and sets off neighbours, and
 * DestroyBox(false), which acts at once and stops at the first neighbours. The final test
 * exercises the array reuse in Overlaps.Keep on its own, without a world.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

public sealed class BoxesTests
{
    /// <summary>
    /// Builds a barrel on the line y = 0, so the distance between two barrels is just the
    /// difference of their x values. The sound sits on a child object, which lets it be moved away
    /// and outlive the box.
    /// </summary>
    private static ExplosingBox Barrel(Scene s, float x)
    {
        var o = s.CreateObject("Barrel", TestWorld.At(x, 0));
        o.Tag = Tags.ExplosingBox;
        o.AddComponent<BoxCollider>();
        var eb = o.AddComponent<ExplosingBox>();
        eb.circleLayer = Layers.All; // finds itself too
        eb.damage = 7;
        eb.explosionEffect = TestWorld.Template("Blast");
        eb.explosionPostEffect = TestWorld.Template("Scorch");
        var sound = s.CreateObject("BarrelSound", TestWorld.At(x, 0), o);
        sound.AddComponent<SoundSource>();
        eb.exlposionSound = new SoundClip("bang", new float[11025]);
        return eb;
    }

    /// <summary>
    /// Looks at root objects only, so an effect parented under something else is not counted.
    /// Spawned copies carry the "(Clone)" suffix, which the name passed in must include.
    /// </summary>
    private static int Count(TestWorld w, string name) => w.Scene.Roots.Count(r => r.Name == name);

    [Fact]
    public void A_breakable_box_takes_three_hits_of_one_or_one_blast()
    {
        DestroyingBox crate = null!, other = null!;
        var w = new TestWorld(s =>
        {
            crate = s.CreateObject("Crate").AddComponent<DestroyingBox>();
            crate.destroyEffect = TestWorld.Template("Splinters");
            other = s.CreateObject("Crate2").AddComponent<DestroyingBox>();
        });
        using var _ = w;
        crate.DestroyBox(1);
        crate.DestroyBox(1);
        // Destruction is checked after a step. Two hits of one leave the crate standing even then;
        // the third brings it down.
        w.Step();
        Assert.True(SceneObject.Exists(crate.Object));
        crate.DestroyBox(1);
        w.Step();
        Assert.False(SceneObject.Exists(crate.Object));
        Assert.Equal(1, Count(w, "Splinters(Clone)"));

        other.DestroyBox(10);
        w.Step();
        Assert.False(SceneObject.Exists(other.Object));
    }

    [Fact]
    public void A_chain_goes_off_link_by_link_a_tenth_of_a_second_apart_shaking_the_camera()
    {
        ExplosingBox a = null!, b = null!, c = null!;
        CameraView cam = null!;
        var w = new TestWorld(s =>
        {
            cam = Rigs.AddCamera(s);
            a = Barrel(s, 0); b = Barrel(s, 2); c = Barrel(s, 4);
        });
        using var _ = w;
        // One step lets the barrels fill their collider arrays, which the chain below follows.
        w.Step();
        // Each circle (2.5) reaches the neighbours 2 away, not the box beyond them.
        Assert.Equal(new[] { "Barrel", "Barrel" }, a.colliders.Select(x => x.Object.Name));
        Assert.Equal(3, b.colliders.Length);

        a.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        // The delay applies to the first barrel too: a goes at 0.1 s, sets off b, which goes at
        // 0.2 s, and then c at 0.3 s.
        w.Seconds(0.1f);
        Assert.False(SceneObject.Exists(a.Object));
        Assert.True(SceneObject.Exists(b.Object));
        Assert.True(cam.GetComponent<AnimationController>()!.IsTriggerSet("big_shake"));
        w.Seconds(0.1f);
        Assert.False(SceneObject.Exists(b.Object));
        Assert.True(SceneObject.Exists(c.Object));
        w.Seconds(0.1f);
        Assert.False(SceneObject.Exists(c.Object));
        Assert.Equal(3, Count(w, "Blast(Clone)")); // each box once, though each found itself
        Assert.Equal(3, Count(w, "Scorch(Clone)"));
        Assert.Equal(3, cam.Object.ChildCount); // the bangs play on under the camera
    }

    [Fact]
    public void An_explosion_hurts_each_thing_in_it_once_by_tag_and_the_immediate_form_spares_bosses_and_passes_nothing_on()
    {
        ExplosingBox chained = null!, immediate = null!, neighbour = null!, beyond = null!;
        Player player = null!;
        SceneObject boss = null!, enemy = null!, fireBox = null!;
        var w = new TestWorld(s =>
        {
            Rigs.AddCamera(s);
            // Around the chained barrel, apart from one another so nothing touches.
            player = Rigs.AddPlayer(s, at: TestWorld.At(0, 2)).Player;
            player.Object.AddComponent<BoxCollider>(); // a second collider in the circle
            boss = Rigs.Thing(s, Tags.Boss, TestWorld.At(2, 0)).Object; boss.AddComponent<Boss_Tarvel>();
            enemy = Rigs.Thing(s, Tags.Enemy, TestWorld.At(-2, 0)).Object; enemy.AddComponent<Enemy>(); enemy.AddComponent<EnemyBee>().health = 10; // lives through the blast
            fireBox = Rigs.Thing(s, Tags.FireBox, TestWorld.At(0, -2)).Object; fireBox.AddComponent<FireBox>();
            chained = Barrel(s, 0);
            // A row further off: the last one is in reach of the neighbour only.
            immediate = Barrel(s, 10); neighbour = Barrel(s, 12); beyond = Barrel(s, 14.2f);
        });
        using var _ = w;
        w.Step();

        chained.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        // Slightly more than the 0.1 s delay, so the blast has gone off by the time health is
        // read.
        w.Seconds(0.12f);
        Assert.Equal(100 - 7, player.health); // two colliders in the circle, one hit
        Assert.Equal(93, boss.GetComponent<Boss_Tarvel>()!.health);
        // Enemy and EnemyBee sit on the same object and both lose 7 from 10, so the blast reaches
        // both components.
        Assert.Equal(3, enemy.GetComponent<Enemy>()!.health);
        Assert.Equal(3, enemy.GetComponent<EnemyBee>()!.health);
        Assert.True(SceneObject.Exists(fireBox)); // only projectiles set fire boxes off
        Assert.Equal(1, Count(w, "Blast(Clone)"));

        // Into the neighbour's circle only, and the boss into the immediate one's.
        player.Object.Position = TestWorld.At(13, 2);
        // The boss is 2 from the immediate barrel but about 2.83 from the neighbour, outside its
        // 2.5 circle. The player is about 2.24 from the neighbour and 3.6 from the immediate one.
        // Any loss of health can therefore be traced to a single barrel.
        boss.Position = TestWorld.At(10, -2);
        // The step lets the stored circles take in the new positions before the blast.
        w.Step();
        immediate.DestroyBox(false);
        Assert.Equal(93, boss.GetComponent<Boss_Tarvel>()!.health);
        w.Step();
        Assert.False(SceneObject.Exists(immediate.Object));
        Assert.False(SceneObject.Exists(neighbour.Object)); // same frame
        // The last barrel is 2.2 from the neighbour, well inside its circle, so it survives only
        // because a barrel set off this way does not set off others.
        Assert.True(SceneObject.Exists(beyond.Object)); // the neighbour passed nothing on
        Assert.Equal(93 - 7, player.health); // the neighbour's own blast, once for both colliders
        Assert.Equal(3, Count(w, "Blast(Clone)")); // each once, though each found itself
        // Twice the chain delay, so a delayed explosion started by mistake would have shown by
        // now.
        w.Seconds(0.2f);
        Assert.True(SceneObject.Exists(beyond.Object));
    }

    /// <summary>What the box's circle holds after a change, against a fresh query of the same circle.</summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("a thing comes near")]
    [InlineData("the neighbour moves off")]
    [InlineData("the neighbour is destroyed")]
    [InlineData("the neighbour is switched off")]
    [InlineData("the neighbour's collider is switched off")]
    [InlineData("the neighbour changes layer")]
    [InlineData("a far collider moves")]
    [InlineData("the circle shrinks")]
    [InlineData("the box moves")]
    public void A_box_circle_holds_what_a_fresh_query_finds_after_any_change(string change)
    {
        ExplosingBox a = null!, b = null!;
        SceneObject far = null!, near = null!;
        var w = new TestWorld(s =>
        {
            a = Barrel(s, 0); b = Barrel(s, 2);
            Barrel(s, 1.2f);
            far = Rigs.Thing(s, Tags.Wall, TestWorld.At(40, 0)).Object;
            near = Rigs.Thing(s, Tags.Enemy, TestWorld.At(30, 0)).Object;
        });
        using var _ = w;
        w.Step(2);
        // Keeps the array itself, not a copy. The later checks compare both its identity and its
        // contents, so they also depend on the box not writing into an array it has just replaced.
        var before = a.colliders;
        Assert.Equal(3, before.Length);

        switch (change)
        {
            case "a thing comes near": near.Position = TestWorld.At(-1.5f, 0.5f); break;
            case "the neighbour moves off": b.Object.Position = TestWorld.At(20, 0); break;
            case "the neighbour is destroyed": w.Scene.Destroy(b.Object); break;
            case "the neighbour is switched off": b.Object.SetActive(false); break;
            case "the neighbour's collider is switched off": b.GetComponent<BoxCollider>()!.Enabled = false; break;
            // The mask has to change as well: the barrel's circle starts with every layer, so
            // moving the neighbour to layer 7 alone would not drop it. ~(1 << 7) is every layer
            // except 7.
            case "the neighbour changes layer": b.Object.Layer = 7; a.circleLayer = ~(1 << 7); break;
            case "a far collider moves": far.Position = TestWorld.At(41, 3); break;
            case "the circle shrinks": a.radius = 0.5f; break;
            case "the box moves": a.Object.Position = TestWorld.At(3, 0); break;
        }
        w.Step();

        var fresh = new List<Collider>();
        w.Scene.Physics.OverlapCircle(a.Object.Position2, a.radius, a.circleLayer, fresh);
        // Compares element by element, so the stored array must match the fresh query in order as
        // well as in content.
        Assert.Equal(fresh, a.colliders);
        // With nothing changed the box must keep the very same array instead of replacing it with
        // an equal one.
        if (change == "nothing") Assert.Same(before, a.colliders);
        else if (change != "a far collider moves") Assert.NotEqual(before, a.colliders);
    }

    [Fact]
    public void An_explosion_before_the_first_frame_step_hits_what_lies_in_its_circle_as_it_goes_off()
    {
        ExplosingBox box = null!;
        Player player = null!;
        var w = new TestWorld(s => { player = Rigs.AddPlayer(s).Player; box = Barrel(s, 0); });
        using var _ = w;
        // No step has run yet, so the hit on the player cannot come from an array filled on an
        // earlier frame; the circle has to be queried as the box goes off.
        box.DestroyBox(false);
        w.Step();
        Assert.Equal(100 - 7, player.health);
        Assert.False(SceneObject.Exists(box.Object));
    }

    [Fact]
    public void A_fire_box_bursts_into_a_fire_patch_at_one_hit()
    {
        FireBox box = null!;
        var w = new TestWorld(s =>
        {
            box = s.CreateObject("FireBox", TestWorld.At(3, 1)).AddComponent<FireBox>();
            box.fire = TestWorld.Template("Fire");
            box.explosionEffect = TestWorld.Template("Burst");
        });
        using var _ = w;
        box.DestroyBox();
        w.Step();
        Assert.False(SceneObject.Exists(box.Object));
        Assert.Equal(TestWorld.At(3, 1), w.Scene.Find("Fire(Clone)")!.Position);
        Assert.Equal(1, Count(w, "Burst(Clone)"));
    }

    [Fact]
    public void A_kept_overlap_array_never_overwrites_the_one_its_owner_holds()
    {
        var colliders = Enumerable.Range(0, 4).Select(_ => new BoxCollider()).ToArray<Collider>();
        // The sets grow, shrink, empty out and repeat. { 3, 2 } comes twice to test the unchanged
        // case, and its reversed order shows that found order is preserved.
        int[][] sets = { new[] { 0, 1 }, new[] { 0, 1, 2 }, new[] { 1, 2 }, new[] { 0, 1, 2 }, Array.Empty<int>(), new[] { 3, 2 }, new[] { 3, 2 }, new[] { 0, 3 } };
        var found = new List<Collider>();
        Collider[] held = Array.Empty<Collider>();
        var spares = new Collider[]?[2];
        Collider[]? before = null;
        int[]? beforeSet = null;
        var results = new List<Collider[]>();
        foreach (var set in sets)
        {
            found.Clear();
            found.AddRange(set.Select(i => colliders[i]));
            var last = held;
            // Takes the new finds, the array in use and two spare slots, and returns the array to
            // use from now on. Contents must equal the finds whichever array comes back.
            held = Overlaps.Keep(found, held, spares);
            Assert.Equal(found, held);
            if (set.Length > 0 && beforeSet is not null && set.SequenceEqual(beforeSet)) Assert.Same(last, held); // unchanged: the same array
            if (before is not null) Assert.Equal(beforeSet!.Select(i => colliders[i]), before); // what was held stays as it was
            // Remembered for the next round, where the check above confirms that Keep did not
            // write into the array it was replacing.
            before = held; beforeSet = set;
            // Stores references, so an earlier entry shows later contents once its array is
            // reused; only identity is compared at the end. Round one returns a two-element array,
            // round two needs three elements, and round three gets the first array back.
            results.Add(held);
        }
        Assert.Same(results[0], results[2]); // back to two: the array held before is filled again
    }
}
