/*
 * Runs small physics scenes and checks where bodies end up, how fast they go and which contact and
 * trigger events they log. Each test builds its objects in a callback given to Load, sets
 * velocities, forces or positions on them, advances the host by a known number of steps, then
 * reads positions, logs or overlap queries. The objects are captured in locals that the callback
 * assigns, so they can be used only once Load has returned. Scenes are not shared between cases.
 */
using System.Numerics;
using static Undercroft.Engine.Tests.PhysicsFixture;

namespace Undercroft.Engine.Tests;

/// <summary>
/// The expected numbers rest on a step of 0.02: a body at speed 10 covers 0.2 units a step, so five
/// steps bring it to 1. A different step length would shift the hand-computed positions and
/// velocities below.
/// </summary>
public class PhysicsBodyTests
{
    [Theory]
    [InlineData(1, 0, 3, 0, 0)]
    [InlineData(0, -1, 0, -3, 90)]
    [InlineData(0.70710678f, 0.70710678f, 3, 3, 45)] // a turned wall
    public void Contact_normal_points_out_of_the_wall_for_the_projectile(float dx, float dy, float wx, float wy, float wallDeg)
    {
        SceneObject shot = null!, wall = null!;
        var host = Load(s =>
        {
            shot = Circle(s, "Shot", 0, 0, 0.2f, BodyKind.Dynamic);
            wall = Box(s, "Wall", wx, wy, 1, 8);
            wall.RotationZ = wallDeg;
        });
        var dir = new Vector2(dx, dy);
        shot.Body().Velocity = dir * 10f;
        // The shot needs about 0.23 time units to reach the upright wall (2.3 units at speed 10)
        // and about 0.35 for the turned one. Sixty steps last 1.2, so most of the run is spent
        // resting against the wall, which is what the single-contact check needs.
        host.Steps(60);

        var hit = Assert.Single(shot.Log().Contacts); // a resting contact does not begin again
        Assert.Same(wall, hit.OtherObject);
        AssertNear(-dir, hit.Normal);
        // With the normal equal to -dir the dot product is -1, so this gives dir - 2·dir = -dir, a
        // straight bounce back. Flipping the normal would give the same result, so its sign is
        // held only by the direct checks on either side.
        var reflected = dir - 2 * Vector2.Dot(dir, hit.Normal) * hit.Normal;
        AssertNear(-dir, reflected);
        // Each side receives the normal pointing towards itself, so the wall sees the opposite of
        // what the shot sees.
        AssertNear(dir, Assert.Single(wall.Log().Contacts).Normal);
        Assert.Same(shot, wall.Log().Contacts[0].OtherObject);
    }

    [Theory]
    [InlineData(60f, false)]
    [InlineData(60f, true)]
    [InlineData(300f, false)] // beyond what Aether moves in one solver step
    public void Fast_small_bodies_do_not_pass_through_a_thin_wall(float speed, bool bullet)
    {
        SceneObject shot = null!;
        var host = Load(s =>
        {
            shot = Circle(s, "Shot", 0, 0, 0.2f, BodyKind.Dynamic);
            shot.Body().Bullet = bullet;
            Box(s, "Wall", 10, 0, 1, 10);
        });
        shot.Body().Velocity = new Vector2(speed, 0);
        // It also keeps its full speed on the way (Aether alone caps travel at 2 units per solver step).
        int expectedSteps = (int)MathF.Ceiling(9.3f / (speed * Tick));
        Assert.True(host.RunUntil(() => shot.Log().Contacts.Count > 0, 30, Tick));
        Assert.Equal(expectedSteps, host.Scene!.FrameCount);
        host.Steps(10);
        // The upper bound is the touching position 9.3 plus a little solver slack; a shot that
        // tunnelled would be past 10.5.
        Assert.InRange(shot.Position.X, 9.0f, 9.31f);
        Assert.Equal(1, shot.Log().Count("contact", "Wall"));
    }

    /// <summary>
    /// The wall ends in the same pose in all three cases; only the moment it gets there differs.
    /// </summary>
    public enum WallPlacement { FromTheStart, MovedLater, TurnedLater }

    [Theory]
    [InlineData(WallPlacement.FromTheStart)]
    [InlineData(WallPlacement.MovedLater)]
    [InlineData(WallPlacement.TurnedLater)]
    public void A_wall_stops_a_body_where_it_stands_now_and_its_neighbour_stays(WallPlacement placement)
    {
        // A turned wall whose collider sits off its centre: a quarter turn carries the offset (0, -4)
        // to (4, 0), so the wall's face is at x = 7.5 wherever the object was first put.
        SceneObject shot = null!, wall = null!, other = null!;
        var host = Load(s =>
        {
            shot = Circle(s, "Shot", 0, 0, 0.2f, BodyKind.Dynamic);
            var at = placement == WallPlacement.MovedLater ? new Vector3(20, 30, 0) : new Vector3(4, 0, 0);
            wall = s.CreateObject("Wall", at);
            if (placement != WallPlacement.TurnedLater) wall.RotationZ = 90f;
            wall.AddComponent<EventLog>();
            wall.Add(new BoxCollider { Size = new Vector2(10, 1), Offset = new Vector2(0, -4) });
            other = Box(s, "Other", 0, 6, 10, 1);
        });
        // One step runs with the wall in its first pose, so the later move or turn has to update a
        // collider already in use. Until then the path along y = 0 is clear: the unturned box
        // spans y from -4.5 to -3.5, and the distant one sits near (24, 30).
        host.Steps(1);
        if (placement == WallPlacement.MovedLater) wall.Position = new Vector3(4, 0, 0);
        if (placement == WallPlacement.TurnedLater) wall.RotationZ = 90f;

        shot.Body().Velocity = new Vector2(30, 0);
        Assert.True(host.RunUntil(() => shot.Log().Contacts.Count > 0, 30, Tick));
        host.Steps(5);
        Assert.InRange(shot.Position.X, 7.2f, 7.31f);
        Assert.Equal(1, shot.Log().Count("contact", "Wall"));

        // The unmoved wall beside it still holds a body sent at it.
        shot.Position = new Vector3(0, 3, 0);
        shot.Body().Velocity = new Vector2(0, 30);
        host.Steps(20);
        // The neighbour's lower face is at 5.5, less the radius 0.2 gives 5.3. Twenty steps at
        // speed 30 would cover 12 units, so an unblocked shot would end far beyond it.
        Assert.InRange(shot.Position.Y, 5.2f, 5.31f);
    }

    public enum Push { Force, ForceThenNothing, Impulse, Drag, KinematicForce }

    [Theory]
    [InlineData(Push.Force, 0.1f)]            // F/m·dt = 10 / 2 · 0.02
    [InlineData(Push.ForceThenNothing, 0.1f)] // a force lasts one step
    [InlineData(Push.Impulse, 2f)]            // I/m = 4 / 2
    [InlineData(Push.Drag, 9.8039f)]          // 10 / (1 + drag·dt): drag slows, never reverses or stops dead
    [InlineData(Push.KinematicForce, 0f)]
    public void Forces_impulses_and_drag_use_the_stated_mass(Push push, float expectedVx)
    {
        SceneObject o = null!;
        var host = Load(s =>
        {
            o = Box(s, "Crate", 0, 0, 10, 10, push == Push.KinematicForce ? BodyKind.Kinematic : BodyKind.Dynamic);
            o.Body().Mass = 2f; // the 100-unit box does not bring a mass of its own
        });
        var b = o.Body();
        switch (push)
        {
            case Push.Force or Push.ForceThenNothing or Push.KinematicForce: b.AddForce(new Vector2(10, 0)); break;
            case Push.Impulse: b.AddImpulse(new Vector2(4, 0)); break;
            case Push.Drag: b.LinearDrag = 1f; b.Velocity = new Vector2(10, 0); break;
        }
        // The second step shows that the force is not applied again: velocity stays at 0.1 instead
        // of reaching 0.2.
        host.Steps(push == Push.ForceThenNothing ? 2 : 1);
        Assert.Equal(expectedVx, b.Velocity.X, 3);
        Assert.Equal(0f, b.Velocity.Y, 5);
    }

    [Fact]
    public void Steps_write_body_positions_back_and_a_teleport_sticks()
    {
        SceneObject o = null!;
        var host = Load(s => o = Circle(s, "Runner", 0, 0, 0.3f, BodyKind.Dynamic));
        o.Body().Velocity = new Vector2(10, 0);
        host.Steps(5);
        Assert.Equal(1f, o.Position.X, 3);

        o.Position = new Vector3(-20, 5, 0);
        host.Steps(1);
        // The step continues from the new place: -20 + 10 · 0.02 = -19.8. Had the body's old
        // position been written back, X would be near 1.2.
        Assert.Equal(-19.8f, o.Position.X, 3);
        Assert.Equal(5f, o.Position.Y, 3);
        Assert.Equal(10f, o.Body().Velocity.X, 3);
    }

    /// <summary>
    /// Who is moved and who carries the body: the collider's own object, its bodiless parent, a
    /// parent with a kinematic body, or the parent of an object with a dynamic body.
    /// </summary>
    public enum Mover { Self, Parent, BodyObject, BodyParent }

    [Theory]
    [InlineData(Mover.Self)]
    [InlineData(Mover.Parent)]
    [InlineData(Mover.BodyObject)]
    [InlineData(Mover.BodyParent)]
    public void Setting_a_position_moves_the_colliders(Mover mover)
    {
        SceneObject root = null!, child = null!;
        var host = Load(s =>
        {
            root = s.CreateObject("Root");
            if (mover == Mover.BodyObject) root.Add(new Body { Kind = BodyKind.Kinematic });
            child = Box(s, "Crate", 0, 0, 1, 1, mover == Mover.BodyParent ? BodyKind.Dynamic : null, parent: root);
        });
        host.Steps(1);
        var moved = mover == Mover.Self ? child : root;
        moved.Position = new Vector3(5, 0, 0);

        var found = new List<Collider>();
        // No step has run since the move, so queries must already see the new place and find
        // nothing at the old one.
        Assert.Equal(0, host.Scene!.Physics.OverlapCircle(Vector2.Zero, 0.1f, Layers.All, found));
        Assert.Equal(1, host.Scene.Physics.OverlapCircle(new Vector2(5, 0), 0.1f, Layers.All, found));
        // Stepping writes body positions back to objects, which must not undo the move. Position
        // reads 5 for the child even when only the root was moved, so it is a world position.
        host.Steps(2);
        Assert.Equal(5f, child.Position.X, 4);
        found.Clear();
        Assert.Equal(1, host.Scene.Physics.OverlapCircle(new Vector2(5, 0), 0.1f, Layers.All, found));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_filters_contacts_and_triggers(bool collide)
    {
        SceneObject a = null!, b = null!, gate = null!;
        var host = Load(s =>
        {
            s.Physics.SetLayerCollision(3, 4, collide);
            a = Circle(s, "A", -2, 0, 0.3f, BodyKind.Dynamic, layer: 3);
            b = Circle(s, "B", 2, 0, 0.3f, BodyKind.Dynamic, layer: 4);
            gate = Box(s, "Gate", -1, 0, 0.2f, 2, trigger: true, layer: 4);
        });
        // The pair was set as (3, 4) and is read as (4, 3), because the matrix must be symmetric.
        Assert.Equal(collide, host.Scene!.Physics.LayersCollide(4, 3));
        a.Body().Velocity = new Vector2(5, 0);
        b.Body().Velocity = new Vector2(-5, 0);
        // Each body moves 0.1 a step. A reaches the gate after about 6 steps, before it could meet
        // B after about 17. Unhindered, they end at 3 and -3, which swaps their order.
        host.Steps(50);
        Assert.Equal(collide ? 1 : 0, a.Log().Count("contact", "B"));
        Assert.Equal(collide ? 1 : 0, gate.Log().Count("enter", "A"));
        Assert.Equal(collide, a.Position.X < b.Position.X); // filtered bodies pass through each other
    }

    [Fact]
    public void Copies_get_bodies_of_their_own()
    {
        var template = new SceneObject("Crate");
        template.Add(new Body());
        template.Add(new CircleCollider { Radius = 0.25f });
        SceneObject first = null!, second = null!;
        var host = Load(s =>
        {
            first = s.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
            second = s.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        });
        first.Body().Velocity = new Vector2(5, 0);
        host.Steps(10);
        Assert.Equal(1f, first.Position.X, 3);
        Assert.Equal(0f, second.Position.X, 3);
        Assert.Equal(2, host.Scene!.Physics.BodyCount);
        // The template was never put in the scene, so it must hold no physics body; the count of 2
        // covers just the copies.
        Assert.Null(template.GetComponent<Body>()!.Handle);
    }

    /// <summary>
    /// Compares by distance, since normals of turned shapes carry rounding error and would fail an
    /// exact match.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
