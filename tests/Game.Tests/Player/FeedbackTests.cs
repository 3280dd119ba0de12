/*
 * Checks three on-screen signals in a loaded dungeon: hit flashes with their damage numbers, the
 * ring around a shrunken hero, and the pulsing image at low health. Each test loads the level with
 * the same seed and steps 30 frames before it looks up its components. It then causes the change
 * itself, by reporting to the host's hit feed or by setting the player's fields, and reads back
 * flash strength, label text or alpha.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>What a landed hit shows in a real level: a white flash that restarts, a number from a fixed pool that floats and fades.</summary>
public sealed class FeedbackTests
{
    [Fact]
    public void A_hit_flashes_its_target_and_floats_its_number_from_a_pool_without_allocating()
    {
        using var g = TestWorld.Game(seed: 4);
        g.Load(SceneIds.Dungeon);
        g.Step(30);
        var player = g.Find<Player>();
        var feedback = g.Find<HitFeedback>();
        var feed = HitFeed.Of(g.Host);
        var sprite = player.Object.GetComponent<SpriteView>() ?? player.Object.GetComponentInChildren<SpriteView>()!;
        // The children of the feedback object are the label pool; taking them once lets the later
        // checks count texts without searching the scene.
        var labels = Enumerable.Range(0, feedback.Object.ChildCount).Select(i => feedback.Object.GetChild(i).GetComponent<TextLabel>()!).ToList();

        feed.Report(new Hit(player.Object, player.Object.Position, 12, null));
        double now = g.Host.Time.Elapsed;
        Assert.Equal(1f, sprite.FlashAt(now), 3);
        Assert.Single(labels, l => l.Text == "12");
        g.Seconds(0.06f);
        feed.Report(new Hit(player.Object, player.Object.Position, 3, null));
        Assert.Equal(1f, sprite.FlashAt(g.Host.Time.Elapsed), 3); // restarted, not stacked past full
        g.Seconds(feedback.flashSeconds + 0.02f);
        Assert.Equal(0f, sprite.FlashAt(g.Host.Time.Elapsed));
        g.Seconds(feedback.numberSeconds);
        Assert.All(labels, l => Assert.Equal("", l.Text));

        // A storm of hits: the pool wraps (the oldest gives way) and a hit allocates nothing.
        feed.Report(new Hit(player.Object, player.Object.Position, 5, null));
        // The report just before this reading keeps first-use costs out of the measurement. The
        // counter covers the current thread only, so the 200 reports must run here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) feed.Report(new Hit(player.Object, player.Object.Position, i, null));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(feedback.poolSize, labels.Count(l => l.Text.Length > 0));

        // Switched off in the settings, hits still flash but no number shows.
        feedback.showNumbers = false;
        // Waiting out the number time blanks the labels left by the storm, which would otherwise
        // fail the empty-text check.
        g.Seconds(feedback.numberSeconds + 0.05f);
        feed.Report(new Hit(player.Object, player.Object.Position, 9, null));
        Assert.All(labels, l => Assert.Equal("", l.Text));
        Assert.True(sprite.FlashAt(g.Host.Time.Elapsed) > 0);
    }

    [Fact]
    public void A_shrunk_hero_keeps_a_ring_of_full_size_around_it()
    {
        using var g = TestWorld.Game(seed: 4);
        g.Load(SceneIds.Dungeon);
        g.Step(30);
        var player = g.Find<Player>();
        var marker = g.Find<HeroMarker>();
        g.Step(2);
        Assert.Equal(0f, marker.ring!.Color.A);

        player.isSmall = true;
        player.Object.LocalScale = new System.Numerics.Vector3(0.2f, 0.2f, 1);
        g.Step(2);
        Assert.True(marker.ring.Color.A > 0.1f);
        // If the ring took the hero's 0.2 scale, its 1.5 width would come out as 0.3.
        Assert.Equal(player.Object.Position2, marker.Object.Position2);
        // Its own object: the hero's scale never shrinks it.
        Assert.Equal(1.5f, marker.ring.Size.X * marker.Object.LossyScale.X, 3);
    }

    [Fact]
    public void Low_health_pulses_the_screen_s_edges_and_full_health_clears_them()
    {
        using var g = TestWorld.Game(seed: 4);
        g.Load(SceneIds.Dungeon);
        g.Step(30);
        var player = g.Find<Player>();
        var pulse = g.Find<LowHealthPulse>();
        g.Step(5);
        Assert.Equal(0f, pulse.image!.Color.A);
        player.health = 20;
        var seen = new List<float>();
        // Sixty frames are sampled because one frame could fall in the pulse's trough; the spread
        // check also rejects a steady tint.
        for (int i = 0; i < 60; i++) { g.Step(); seen.Add(pulse.image.Color.A); }
        Assert.True(seen.Max() > 0.4f && seen.Max() - seen.Min() > 0.2f, "no pulse: " + string.Join(", ", seen));
        player.health = 100;
        g.Step(5);
        Assert.Equal(0f, pulse.image.Color.A);
    }
}
