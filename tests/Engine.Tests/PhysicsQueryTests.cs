using System.Numerics;
using static Undercroft.Engine.Tests.PhysicsFixture;

namespace Undercroft.Engine.Tests;

public class PhysicsQueryTests
{
    // Near: solid, layer 1, x 2.5..3.5. Far: solid, layer 2, x 5.5..6.5. Sensor: trigger, layer 1, y 3.5..4.5.
    private static PhysicsWorld RayScene()
    {
        var host = Load(s =>
        {
            Box(s, "Near", 3, 0, 1, 1, layer: 1);
            Box(s, "Far", 6, 0, 1, 1, layer: 2);
            Box(s, "Sensor", 0, 4, 1, 1, trigger: true, layer: 1);
        });
        return host.Scene!.Physics;
    }

    /// <summary>What lies under a point: the collider that contains it (which a ray from there never reports), on the masked layers.</summary>
    [Theory]
    [InlineData(3, 0, 0, 0, Layers.All, true)]      // inside Near, a point
    [InlineData(3, 0, 0, 0, 1 << 2, false)]         // Near is on another layer
    [InlineData(0, 4, 0, 0, 1 << 1, true)]          // a trigger counts
    [InlineData(4.5f, 0, 0, 0, Layers.All, false)]  // between Near and Far
    [InlineData(4.5f, 0, 2.2f, 0.5f, 1 << 2, true)] // a box that reaches Far
    public void A_box_or_point_query_sees_what_lies_under_it(float x, float y, float w, float h, int mask, bool found)
    {
        var physics = RayScene();
        Assert.Equal(found, physics.AnyInBox(new Vector2(x, y), new Vector2(w, h), mask));
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 100, Layers.All, "Near", 2.5f, -1, 0)]
    [InlineData(0, 0, 1, 0, 100, 1 << 2, "Far", 5.5f, -1, 0)]         // the mask skips the nearer one
    [InlineData(0, 0, 2, 0, 4, 1 << 2, null, 0, 0, 0)]                // too short to reach it
    [InlineData(0, 0, 0, 1, float.PositiveInfinity, Layers.All, "Sensor", 3.5f, 0, -1)] // only a trigger on the way
    [InlineData(10, 4, -1, 0, 100, 1 << 1, "Sensor", 9.5f, 1, 0)]
    [InlineData(3, 0, 1, 0, 100, Layers.All, "Far", 2.5f, -1, 0)]     // starts inside Near: Near is not hit
    [InlineData(0, 0, 1, 0, 100, 1 << 5, null, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 100, Layers.All, null, 0, 0, 0)]          // no direction
    public void Ray_reports_the_first_hit_on_the_masked_layers(float ox, float oy, float dx, float dy, float distance, int mask,
        string? expected, float expectedDistance, float nx, float ny)
    {
        var physics = RayScene();
        // The length counts in world units whatever the direction's size: direction (2, 0) with
        // length 4 ends at x 4, short of Far at 5.5, though 2 * 4 would have reached it.
        bool any = physics.RayCast(new Vector2(ox, oy), new Vector2(dx, dy), distance, mask, out var hit);
        Assert.Equal(expected is not null, any);
        // On a miss the remaining expected values are not read, and returning here also keeps the
        // zero direction away from `Normalize`, which would give NaN.
        if (expected is null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(expectedDistance, hit.Distance, 3);
        // The hit point is rebuilt from origin and distance: from (10, 4) going left, 9.5 leads to
        // (0.5, 4), the right face of Sensor.
        var along = Vector2.Normalize(new Vector2(dx, dy));
        Assert.True(Vector2.Distance(new Vector2(ox, oy) + along * expectedDistance, hit.Point) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(nx, ny), hit.Normal) < 1e-3f);
    }

    [Theory]
    // origin x, from inside, crowd (a crowd of bodies makes the sweep walk the tree), what it meets in order
    [InlineData(0f, false, 0, "Ring@1,Near@2.5,Pill@4.5,Far@5.5")]
    [InlineData(0f, false, 40, "Ring@1,Near@2.5,Pill@4.5,Far@5.5")]
    [InlineData(3f, false, 0, "Pill@1.5,Far@2.5")]          // inside Near and Ring: neither is entered
    [InlineData(3f, true, 0, "Near@0,Ring@0,Pill@1.5,Far@2.5")]
    [InlineData(3f, true, 40, "Near@0,Ring@0,Pill@1.5,Far@2.5")]
    [InlineData(6.5f, true, 0, "Far@0")]                    // on Far's far face: touching counts as inside
    public void A_sweep_meets_every_collider_on_its_way_once_nearest_first_and_from_inside_when_asked(float ox, bool fromInside, int crowd, string expected)
    {
        var host = Load(s =>
        {
            Box(s, "Near", 3, 0, 1, 1, layer: 1);
            Box(s, "Far", 6, 0, 1, 1, layer: 2);
            Circle(s, "Ring", 3, 0, 2f, trigger: true, layer: 1);     // a trigger around Near
            var pill = s.CreateObject("Pill", new Vector3(5, 0, 0));   // a capsule: three fixtures, one collider
            pill.Layer = 1;
            pill.Add(new CapsuleCollider { Size = new Vector2(1, 3), Direction = CapsuleDirection.Vertical });
            Box(s, "Off", 4, 0, 0.5f, 0.5f, layer: 4);                 // off the mask
            for (int i = 0; i < crowd; i++) Circle(s, "C" + i, i % 8, 3 + i / 8, 0.3f, body: BodyKind.Dynamic, layer: 1);
        });
        var physics = host.Scene!.Physics;
        var hits = new List<RayHit> { default };                          // results are appended after what the list holds
        int n = physics.Sweep(new Vector2(ox, 0), new Vector2(2, 0), 7 - ox, 1 << 1 | 1 << 2, hits, fromInside);
        Assert.Equal(hits.Count - 1, n);
        Assert.Equal(expected, string.Join(",", hits.Skip(1).Select(h => $"{h.Object.Name}@{h.Distance:0.##}")));
        // The first-hit ray agrees with the sweep's first entered surface.
        var entered = hits.Skip(1).FirstOrDefault(h => h.Distance > 0 || !fromInside).Collider;
        Assert.Equal(entered is not null, physics.RayCast(new Vector2(ox, 0), Vector2.UnitX, 7 - ox, 1 << 1 | 1 << 2, out var first));
        if (entered is not null) Assert.Same(entered, first.Collider);
    }

    public enum WallChange { Removed, AddedNearer, AddedFarOff, Moved, MovedAway, Relayered }

    /// <summary>
    /// On a layer of many walls a short ray takes them from the cells they are filed in; a wall that
    /// changes between two rays is seen as it is now by the second, wherever it went.
    /// </summary>
    [Theory]
    [InlineData(WallChange.Removed, "W2")]
    [InlineData(WallChange.AddedNearer, "New")]
    [InlineData(WallChange.AddedFarOff, "W1")]   // beyond every cell so far: the cells are filed whole again
    [InlineData(WallChange.Moved, "W2")]
    [InlineData(WallChange.MovedAway, "W2")]
    [InlineData(WallChange.Relayered, "W2")]
    public void A_short_ray_among_many_walls_sees_a_wall_changed_since_the_last_ray(WallChange change, string expected)
    {
        var walls = new List<SceneObject>();
        var host = Load(s =>
        {
            for (int i = 0; i < 24; i++) walls.Add(Box(s, "W" + i, 2 * i, 0, 0.5f, 3, layer: 1));
        });
        var scene = host.Scene!;
        var physics = scene.Physics;
        var from = new Vector2(0.5f, 0);
        string First() => physics.RayCast(from, Vector2.UnitX, 6, 1 << 1, out var hit) ? hit.Object.Name : "-";
        Assert.Equal("W1", First());
        switch (change)
        {
            case WallChange.Removed: scene.Destroy(walls[1]); break;
            case WallChange.AddedNearer: Box(scene, "New", 1.2f, 0, 0.2f, 3, layer: 1); break;
            case WallChange.AddedFarOff: Box(scene, "New", 500, 500, 1, 1, layer: 1); break;
            case WallChange.Moved: walls[1].Position = new Vector3(1, 20, 0); walls[2].Position = new Vector3(1.5f, 0, 0); break;
            case WallChange.MovedAway: walls[1].Position = new Vector3(300, 0, 0); break;
            case WallChange.Relayered: walls[1].Layer = 2; break;
        }
        host.Steps(1);
        Assert.Equal(expected, First());
        // And the changed walls are where the ray says when it is cast from beside them.
        if (change == WallChange.AddedFarOff)
            Assert.True(physics.RayCast(new Vector2(498, 500), Vector2.UnitX, 3, 1 << 1, out var far) && far.Object.Name == "New");
        if (change == WallChange.MovedAway)
            Assert.True(physics.RayCast(new Vector2(298, 0), Vector2.UnitX, 3, 1 << 1, out var away) && away.Object.Name == "W1");
    }

    [Theory]
    [InlineData(0, Layers.All)]
    [InlineData(0, 1 << 1 | 1 << 2)]
    [InlineData(40, Layers.All)]      // a crowd of bodies: the ray walks the tree
    [InlineData(40, 1 << 1 | 1 << 2)]
    public void Ray_passes_colliders_waiting_for_destruction(int crowd, int mask)
    {
        SceneObject near = null!, nearer = null!;
        var host = Load(s =>
        {
            nearer = Box(s, "Nearer", 1.5f, 0, 0.5f, 0.5f, layer: 2);
            near = Box(s, "Near", 3, 0, 1, 1, layer: 1);
            Box(s, "Far", 6, 0, 1, 1, layer: 2);
            // The crowd fills rows of eight at y 3 to 7 (`i / 8` is integer division), so its
            // lowest edge is 2.7 and the ray along y 0 meets none of it, even under `Layers.All`.
            for (int i = 0; i < crowd; i++) Circle(s, "C" + i, i % 8, 3 + i / 8, 0.3f, body: BodyKind.Dynamic, layer: 3);
        });
        var physics = host.Scene!.Physics;
        string First() => physics.RayCast(Vector2.Zero, Vector2.UnitX, 100, mask, out var hit) ? hit.Object.Name : "-";
        Assert.Equal("Nearer", First());
        // No step runs between a destroy call and the next ray, so the ray itself has to pass over
        // what is marked.
        host.Scene.Destroy(nearer);
        Assert.Equal("Near", First());
        host.Scene.DestroyComponent(near.GetComponent<BoxCollider>()!);
        Assert.Equal("Far", First());
    }

    [Theory]
    [InlineData(90f, "Bottom,Top")]     // 1 wide and 10 high
    [InlineData(0f, "Right,Side")]
    [InlineData(-270f, "Bottom,Top")]
    public void Box_overlap_turns_by_degrees(float angle, string expected)
    {
        PhysicsWorld physics = null!;
        Load(s =>
        {
            physics = s.Physics;
            // Small probes, each 0.25 clear of the box's edge in the arrangement that misses it.
            Circle(s, "Top", 0, 4.8f, 0.05f);
            Circle(s, "Bottom", 0, -4.8f, 0.05f);
            Circle(s, "FarTop", 0, 5.3f, 0.05f);
            Circle(s, "Right", 0.8f, 0, 0.05f);
            Circle(s, "Side", 4.0f, 0, 0.05f);
        });
        var found = new List<Collider>();
        // At 90 or -270 degrees the box spans x -0.5..0.5 and y -5..5: Top at 4.8 is in, FarTop
        // begins at 5.25. Read as radians, 90 would be a turn of about 117 degrees and miss both
        // expected probes.
        int n = physics.OverlapBox(Vector2.Zero, new Vector2(10, 1), angle, Layers.All, found);
        Assert.Equal(expected.Split(','), found.Names());
        Assert.Equal(n, found.Count);
    }

    [Fact]
    public void Circle_overlap_sees_triggers_honours_the_mask_and_appends()
    {
        PhysicsWorld physics = null!;
        Load(s =>
        {
            physics = s.Physics;
            Box(s, "Wall", 1, 0, 1, 1, layer: 1);
            Box(s, "Zone", -1, 0, 1, 1, trigger: true, layer: 2);
            var capsule = s.CreateObject("Capsule", new Vector3(0, 1.2f, 0));
            capsule.Layer = 2;
            // The capsule's lower edge lies at 1.2 - 0.25 = 0.95, so it reaches only 0.05 into the
            // unit circle.
            capsule.Add(new CapsuleCollider { Size = new Vector2(3, 0.5f), Direction = CapsuleDirection.Horizontal });
        });
        // The null entry shows that the query neither clears nor counts what was in the list; it
        // has to go before `Names`, which reads each entry's object.
        var found = new List<Collider> { null! };
        Assert.Equal(3, physics.OverlapCircle(Vector2.Zero, 1f, Layers.All, found));
        Assert.Equal(4, found.Count); // appended after what was there; the capsule's parts count once
        found.RemoveAt(0);
        Assert.Equal(new[] { "Capsule", "Wall", "Zone" }, found.Names());
        found.Clear();
        Assert.Equal(2, physics.OverlapCircle(Vector2.Zero, 1f, 1 << 2, found));
        Assert.Equal(new[] { "Capsule", "Zone" }, found.Names());
    }

    public enum Shape { ScaledTurnedBox, Capsule, ScaledCircle }

    [Theory]
    // Box 2x1, offset (1,0), on an object scaled 2 and turned 90°: it covers x -1..1, y 0..4.
    [InlineData(Shape.ScaledTurnedBox, 0, 3.8f, true)]
    [InlineData(Shape.ScaledTurnedBox, 0.9f, 2, true)]
    [InlineData(Shape.ScaledTurnedBox, 1.2f, 2, false)]
    [InlineData(Shape.ScaledTurnedBox, 0, -0.3f, false)]
    [InlineData(Shape.ScaledTurnedBox, 3, 0, false)] // where the offset would put it unturned
    // Vertical capsule 1x3: end circles of radius 0.5 centred at y ±1.
    [InlineData(Shape.Capsule, 0, 1.45f, true)]
    [InlineData(Shape.Capsule, 0.45f, 0, true)]
    [InlineData(Shape.Capsule, 0.45f, 1.45f, false)] // a box's corner, not a capsule's
    // Circle radius 0.5 on an object scaled (1, 3, -2): radius times the largest scale on x and y.
    [InlineData(Shape.ScaledCircle, 1.4f, 0, true)]
    [InlineData(Shape.ScaledCircle, 1.6f, 0, false)]
    public void Shapes_follow_offset_world_scale_and_turn(Shape shape, float px, float py, bool inside)
    {
        PhysicsWorld physics = null!;
        Load(s =>
        {
            physics = s.Physics;
            var parent = s.CreateObject("Parent");
            var o = s.CreateObject("Shape", Vector3.Zero, parent);
            switch (shape)
            {
                case Shape.ScaledTurnedBox:
                    // The scale sits on the parent and the turn on the child, so the collider must
                    // follow the world transform: offset (1, 0) doubles to (2, 0) and turns to (0,
                    // 2).
                    parent.LocalScale = new Vector3(2, 2, 1);
                    o.RotationZ = 90;
                    o.Add(new BoxCollider { Size = new Vector2(2, 1), Offset = new Vector2(1, 0) });
                    break;
                case Shape.Capsule:
                    // The probe at (0.45, 1.45) lies 0.64 from the upper end's centre (0, 1),
                    // beyond the radius 0.5 plus the probe's own 0.02.
                    o.Add(new CapsuleCollider { Size = new Vector2(1, 3) });
                    break;
                default:
                    o.LocalScale = new Vector3(1, 3, -2);
                    // The reach is 0.5 * 3 = 1.5, so the probes at 1.4 and 1.6 fall on either side
                    // of the edge.
                    o.Add(new CircleCollider { Radius = 0.5f });
                    break;
            }
        });
        var found = new List<Collider>();
        Assert.Equal(inside ? 1 : 0, physics.OverlapCircle(new Vector2(px, py), 0.02f, Layers.All, found));
    }

    [Fact]
    public void Edited_collider_fields_take_effect_at_the_next_physics_step()
    {
        CircleCollider c = null!;
        var host = Load(s => c = s.CreateObject("Grower").Add(new CircleCollider { Radius = 0.5f }));
        var physics = host.Scene!.Physics;
        var found = new List<Collider>();
        Assert.Equal(0, physics.OverlapCircle(new Vector2(2, 0), 0.1f, Layers.All, found));
        // The probe reaches in to x 1.9: radius 0.5 fell short of it, radius 2 covers it.
        c.Radius = 2f;
        host.Steps(1);
        Assert.Equal(1, physics.OverlapCircle(new Vector2(2, 0), 0.1f, Layers.All, found));
        c.Offset = new Vector2(10, 0);
        c.IsTrigger = true;
        host.Steps(1);
        // Cleared so that `found[0]` below comes from the next query; the circle now spans x 8 to
        // 12.
        found.Clear();
        Assert.Equal(1, physics.OverlapCircle(new Vector2(11, 0), 0.1f, Layers.All, found));
        Assert.True(((CircleCollider)found[0]).IsTrigger);
    }
}

public class PhysicsMirrorTests
{
    public enum Mirror { None, NegativeScale, HalfTurnAboutY }

    /// <summary>An off-centre collider on a mirrored object sits on the mirrored side, as it is drawn.</summary>
    [Theory]
    [InlineData(Mirror.None, 2f)]
    [InlineData(Mirror.NegativeScale, -2f)]
    [InlineData(Mirror.HalfTurnAboutY, -2f)]
    public void Offsets_follow_the_mirror(Mirror how, float expectedX)
    {
        // A null kind gives a static collider, so the same expectation is checked with and without
        // a body, each in a fresh scene.
        foreach (var kind in new BodyKind?[] { null, BodyKind.Kinematic })
        {
            PhysicsWorld physics = null!;
            PhysicsFixture.Load(s =>
            {
                physics = s.Physics;
                var o = s.CreateObject("Mirrored", new Vector3(10, 0, 0));
                if (kind is { } k) o.Add(new Body { Kind = k });
                o.Add(new CircleCollider { Radius = 0.5f, Offset = new Vector2(2, 1) });
                // The mirror is set after the collider was added, so the collider must not keep
                // the side it had at that moment.
                if (how == Mirror.NegativeScale) o.LocalScale = new Vector3(-1, 1, 1);
                if (how == Mirror.HalfTurnAboutY) o.LocalRotation = Angles.FromEuler(0, 180, 0);
            });
            var found = new List<Collider>();
            // The object stands at x 10, so the probe goes to 12 unmirrored and to 8 mirrored; y
            // stays 1 because neither mirror touches it.
            physics.OverlapCircle(new Vector2(10 + expectedX, 1), 0.1f, Layers.All, found);
            Assert.Single(found);
            found.Clear();
            // The opposite side must be empty, which rules out a collider that answers on both
            // sides.
            physics.OverlapCircle(new Vector2(10 - expectedX, 1), 0.1f, Layers.All, found);
            Assert.Empty(found);
        }
    }

    /// <summary>
    /// A wall that was moved once and is mirrored later is found on its new side, and no longer on
    /// the side it left, by the same query asked again (a query's static hits are kept between asks).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_moved_static_collider_mirrored_later_is_found_where_it_now_sits(bool trigger)
    {
        PhysicsWorld physics = null!;
        SceneObject wall = null!;
        var host = PhysicsFixture.Load(s =>
        {
            physics = s.Physics;
            wall = s.CreateObject("Wall", new Vector3(30, 0, 0));
            wall.Add(new CircleCollider { Radius = 0.5f, Offset = new Vector2(2, 1), IsTrigger = trigger });
        });
        host.Steps(1);
        wall.Position = new Vector3(10, 0, 0);
        host.Steps(1);
        var found = new List<Collider>();
        Assert.Equal(1, physics.OverlapCircle(new Vector2(12, 1), 0.1f, Layers.All, found));
        Assert.Equal(0, physics.OverlapCircle(new Vector2(8, 1), 0.1f, Layers.All, found));

        wall.LocalScale = new Vector3(-1, 1, 1);
        host.Steps(1);
        found.Clear();
        Assert.Equal(0, physics.OverlapCircle(new Vector2(12, 1), 0.1f, Layers.All, found));
        Assert.Equal(1, physics.OverlapCircle(new Vector2(8, 1), 0.1f, Layers.All, found));
    }
}
