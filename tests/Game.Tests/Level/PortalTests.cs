/*
 * Drives the portal, and the arrow that points at it, through real engine steps and checks the
 * resulting scene and stored preferences. The portal tests build a level world, switch the portal
 * on, step once and raise trigger events by hand. The arrow tests build a bare scene of three
 * objects and move or destroy them between steps. Each test creates and disposes its own world.
 * The number of steps is part of what is checked, because some effects show a frame later than
 * their cause.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

public sealed class PortalTests
{
    private static Collider ColliderTagged(Scene s, string tag)
    {
        var o = s.CreateObject(tag + "Thing");
        o.Tag = tag;
        return o.Add(new CircleCollider { IsTrigger = true });
    }

    [Theory]
    [InlineData(Tags.Enemy)]
    [InlineData(Tags.Bullet)]
    [InlineData("Untagged")]
    public void Only_the_player_uses_the_portal(string tag)
    {
        using var world = new LevelFixture().World();
        var gm = world.Find<GameManager>();
        gm.portal!.SetActive(true);
        world.Step();
        var portal = gm.portal.GetComponent<Portal>()!;

        // The event is raised directly, so the colliders need not overlap. A stored Ads key would
        // betray that the run had advanced.
        Events.TriggerEnter(portal, ColliderTagged(world.Scene, tag));
        world.Step();
        Assert.True(SceneObject.Exists(gm.portal));
        Assert.False(world.Host.Prefs.HasKey(Keys.Ads));
    }

    [Fact]
    public void The_player_entering_advances_the_run_once_and_the_portal_is_gone()
    {
        using var world = new LevelFixture().World();
        var gm = world.Find<GameManager>();
        gm.portal!.SetActive(true);
        world.Step();
        var portal = gm.portal.GetComponent<Portal>()!;
        var playerCollider = world.Find<Player>().GetComponent<Collider>()!;

        // Two enters arrive with no step between them; an Ads count of 2 or a level of 3 would
        // mean the second one had advanced the run too.
        Events.TriggerEnter(portal, playerCollider);
        Events.TriggerEnter(portal, playerCollider);
        Assert.Equal(1, world.Host.Prefs.GetInt(Keys.Ads));
        Assert.Equal(2, gm.Info!.level[0, 1]);
        world.Step();
        Assert.False(SceneObject.Exists(gm.portal));
    }

    /// <summary>
    /// The world's build callback fills these fields, so they are null until the TestWorld has been
    /// constructed.
    /// </summary>
    private sealed class PointerScene
    {
        public SceneObject Player = null!, Portal = null!, Arrow = null!;
        public void Build(Scene s)
        {
            Player = s.CreateObject("Player");
            Portal = s.CreateObject("Portal", new Vector3(0, 20, 0));
            Arrow = s.CreateObject("Arrow");
            Arrow.Add(new PlayerPointer { player = Player, portal = Portal });
        }
    }

    [Fact]
    public void Arrow_stands_at_its_distance_facing_the_portal_and_trails_by_one_frame()
    {
        var ps = new PointerScene();
        using var world = new TestWorld(ps.Build);
        world.Step();
        AssertNear(new Vector2(0, 2), ps.Arrow.Position2);
        AssertNear(new Vector2(0, 1), ps.Arrow.Up);

        ps.Player.Position = new Vector3(20, 0, 0);
        world.Step();
        // Placed along last frame's heading (up), then turned towards the portal.
        AssertNear(new Vector2(20, 2), ps.Arrow.Position2);
        // From the arrow at (20, 2) to the portal at (0, 20) the direction is (0 - 20, 20 - 2) =
        // (-20, 18).
        AssertNear(Vector2.Normalize(new Vector2(-20, 18)), ps.Arrow.Up);
        world.Step();
        AssertNear(new Vector2(20, 0) + 2 * Vector2.Normalize(new Vector2(-20, 18)), ps.Arrow.Position2);
    }

    [Fact]
    public void Arrow_stops_once_the_portal_is_gone()
    {
        var ps = new PointerScene();
        using var world = new TestWorld(ps.Build);
        world.Step();
        world.Scene.Destroy(ps.Portal);
        // Lets the destruction take effect before the position is recorded; the player then moves
        // and the arrow must not follow.
        world.Step();
        var before = ps.Arrow.Position;
        ps.Player.Position = new Vector3(5, 5, 0);
        world.Step();
        Assert.Equal(before, ps.Arrow.Position);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
