/*
 * Checks how breakable crates, explosive barrels and fire boxes come to an end: how many hits they
 * take, whom a blast hurts, how a chain passes on and which effects stay behind. Each test builds
 * its objects in the callback given to TestWorld, then steps frames before it checks that a box is
 * gone. The two tests that choose what a blast reaches fill the barrels' colliders lists by hand
 * after a first step and disable the component, so that its own frame work cannot overwrite them.
 */
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game.Tests;

public sealed class BoxesTests
{
    /// <summary>
    /// Builds a barrel with a fixed damage of 7, from which the expected healths below are worked:
    /// 100 becomes 93 after one hit and 86 after two.
    /// </summary>
    private static ExplosingBox Barrel(Scene s, float x)
    {
        var o = s.CreateObject("Barrel", TestWorld.At(x, 0));
        o.Tag = Tags.ExplosingBox;
        o.AddComponent<BoxCollider>();
        var eb = o.AddComponent<ExplosingBox>();
        eb.damage = 7;
        eb.explosionEffect = TestWorld.Template("Blast");
        eb.explosionPostEffect = TestWorld.Template("Scorch");
        // The sound source sits on a child object, so it can outlive the barrel; the chain test
        // counts three such children under the camera.
        var sound = s.CreateObject("BarrelSound", TestWorld.At(x, 0), o);
        sound.AddComponent<SoundSource>();
        eb.exlposionSound = new SoundClip("bang", new float[11025]);
        return eb;
    }

    /// <summary>
    /// Counts top-level objects by exact name, so a spawned effect has to be asked for with its
    /// "(Clone)" suffix and is missed if it hangs under another object.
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
        w.Step();
        // What each circle would find: itself and its neighbours.
        Collider Col(ExplosingBox e) => e.Object.GetComponent<Collider>()!;
        // Every list holds its own barrel, and b and c also list the one before them, so the
        // counts at the end would exceed three if a spent barrel could go off again.
        a.colliders = new[] { Col(a), Col(b) };
        b.colliders = new[] { Col(a), Col(b), Col(c) };
        c.colliders = new[] { Col(b), Col(c) };
        foreach (var e in new[] { a, b, c }) e.Enabled = false; // keep the lists above (no physics here)

        // Only a is set off by hand. At a tenth of a second per link, a is gone at 0.1 s, b at 0.2
        // s and c at 0.3 s, and the checks in between show the next barrel still whole.
        a.StartRoutine(nameof(ExplosingBox.ExplodeBox));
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
    public void An_explosion_hurts_by_tag_per_collider_and_the_immediate_form_spares_bosses_and_passes_nothing_on()
    {
        ExplosingBox chained = null!, immediate = null!, neighbour = null!;
        Player player = null!;
        SceneObject boss = null!, enemy = null!, fireBox = null!;
        var w = new TestWorld(s =>
        {
            Rigs.AddCamera(s);
            player = Rigs.AddPlayer(s).Player;
            chained = Barrel(s, 0); immediate = Barrel(s, 10); neighbour = Barrel(s, 12);
            boss = Rigs.Thing(s, Tags.Boss).Object; boss.AddComponent<Boss_Tarvel>();
            enemy = Rigs.Thing(s, Tags.Enemy).Object; enemy.AddComponent<Enemy>(); enemy.AddComponent<EnemyBee>();
            fireBox = Rigs.Thing(s, Tags.FireBox).Object; fireBox.AddComponent<FireBox>();
        });
        using var _ = w;
        w.Step();
        // A second collider besides the one the rig gives the player: damage is dealt per
        // collider, so one blast of 7 takes 14.
        player.Object.AddComponent<BoxCollider>();
        var playerColliders = new List<Collider>();
        player.Object.GetComponents(playerColliders);
        foreach (var e in new[] { chained, immediate, neighbour }) e.Enabled = false;
        var reach = playerColliders.Concat(new[] { boss.GetComponent<Collider>()!, enemy.GetComponent<Collider>()!, fireBox.GetComponent<Collider>()! });

        chained.colliders = reach.ToArray();
        chained.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        w.Seconds(0.12f);
        Assert.Equal(100 - 2 * 7, player.health); // two colliders in the circle, two hits
        Assert.Equal(93, boss.GetComponent<Boss_Tarvel>()!.health);
        // Both components sit on one object and each loses 7 through its single collider; the bee
        // ends at -4, so health is not held at zero.
        Assert.Equal(3, enemy.GetComponent<Enemy>()!.health);
        Assert.Equal(-4, enemy.GetComponent<EnemyBee>()!.health);
        Assert.True(SceneObject.Exists(fireBox)); // only projectiles set fire boxes off

        var other = new List<Collider> { boss.GetComponent<Collider>()!, neighbour.Object.GetComponent<Collider>()! };
        neighbour.colliders = new[] { player.Object.GetComponent<Collider>()! };
        immediate.colliders = other.ToArray();
        // Called directly, this form has no delay to wait for. The boss is in the list yet stays
        // at 93, and the neighbour goes off within the same step.
        immediate.DestroyBox(false);
        Assert.Equal(93, boss.GetComponent<Boss_Tarvel>()!.health);
        w.Step();
        Assert.False(SceneObject.Exists(immediate.Object));
        Assert.False(SceneObject.Exists(neighbour.Object)); // same frame
        Assert.Equal(86 - 7, player.health); // the neighbour's own blast, which passes nothing on
    }

    [Fact]
    public void An_explosion_before_the_first_frame_step_finds_nothing()
    {
        ExplosingBox box = null!;
        Player player = null!;
        var w = new TestWorld(s => { player = Rigs.AddPlayer(s).Player; box = Barrel(s, 0); });
        using var _ = w;
        // No step has run since setup, so the barrel has had no frame in which to gather
        // colliders: the player keeps 100, while the barrel itself still goes.
        box.DestroyBox(false);
        w.Step();
        Assert.Equal(100, player.health);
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
        // One call, with no damage amount, is enough. The box stands at (3, 1) and not at the
        // origin, so a fire left at a default position would fail the check.
        box.DestroyBox();
        w.Step();
        Assert.False(SceneObject.Exists(box.Object));
        Assert.Equal(TestWorld.At(3, 1), w.Scene.Find("Fire(Clone)")!.Position);
        Assert.Equal(1, Count(w, "Burst(Clone)"));
    }
}
