/*
 * Checks when physics queries may be skipped, what a busy frame allocates, and when a hand-placed
 * body makes contact. Each test builds its scene in the callback given to Load, keeps objects in
 * captured locals, then drives the returned host with Steps. The version test compares a number
 * read before and after one change, and the near test is held against RayCast and OverlapCircle as
 * its reference. The allocation test puts its load into components, so the stretch between the two
 * memory readings is plain stepping.
 */
using System.Numerics;
using static Undercroft.Engine.Tests.PhysicsFixture;

namespace Undercroft.Engine.Tests;

/// <summary>
/// What lets callers skip a query: the layer version moves with anything a query on those layers
/// could see, and the near test never says "nothing" where a ray or overlap would find something.
/// </summary>
public class PhysicsVersionTests
{
    /// <summary>
    /// A layer mask has one bit per layer, so this is 8 and takes in layer 3 alone; an object on
    /// layer 4 has bit 16 and falls outside it.
    /// </summary>
    private const int Watched = 1 << 3;

    // Wall: static, layer 3. Other: static, layer 4. Mover: dynamic, layer 3, resting.
    private static (Host host, SceneObject wall, SceneObject other, SceneObject mover) Scene3()
    {
        SceneObject wall = null!, other = null!, mover = null!;
        var host = Load(s =>
        {
            wall = Box(s, "Wall", 0, 0, 1, 1, layer: 3);
            other = Box(s, "Other", 5, 0, 1, 1, layer: 4);
            mover = Circle(s, "Mover", 0, 5, 0.3f, body: BodyKind.Dynamic, layer: 3);
        });
        // The scene is stepped before it is handed out, so that what the first steps settle is not
        // mistaken for the change under test.
        host.Steps(2);
        return (host, wall, other, mover);
    }

    /// <summary>
    /// Each row pairs a change with whether the version must differ afterwards. The names are also
    /// the keys of the switch in the test and must match it to the letter, since an unmatched name
    /// changes nothing.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a static collider on another layer moves", false },
        { "a static collider on the layer moves", true },
        { "a collider on the layer is added", true },
        { "a collider on the layer is switched off", true },
        { "a collider moves onto the layer", true },
        { "a collider moves off the layer", true },
        { "an object on the layer is marked for destruction", true },
        { "a collider on the layer is marked for removal", true },
        { "a body on the layer moves under its own speed", true },
        { "a body on the layer is put somewhere", true },
        { "a collider on the layer changes size", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_layer_version_moves_with_what_queries_on_the_layer_could_see(string change, bool moves)
    {
        var (host, wall, other, mover) = Scene3();
        var s = host.Scene!;
        // Compared for being different, not for being larger, so the test asks nothing of how the
        // number grows.
        long before = s.Physics.LayerVersion(Watched);
        // Where no step follows the change, the version has to differ at once, even for an object
        // that is merely marked to go. The speed and size cases take one step first; a velocity
        // moves nothing until the body is stepped.
        switch (change)
        {
            case "a static collider on another layer moves": other.Position = new Vector3(7, 0, 0); break;
            case "a static collider on the layer moves": wall.Position = new Vector3(0, 1, 0); break;
            case "a collider on the layer is added": Box(s, "New", 9, 9, 1, 1, layer: 3); break;
            case "a collider on the layer is switched off": wall.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "a collider moves onto the layer": other.Layer = 3; break;
            case "a collider moves off the layer": wall.Layer = 4; break;
            case "an object on the layer is marked for destruction": s.Destroy(wall); break;
            case "a collider on the layer is marked for removal": s.DestroyComponent(wall.GetComponent<BoxCollider>()!); break;
            case "a body on the layer moves under its own speed": mover.Body().Velocity = new Vector2(1, 0); host.Steps(1); break;
            case "a body on the layer is put somewhere": mover.Position = new Vector3(2, 5, 0); break;
            case "a collider on the layer changes size": wall.GetComponent<BoxCollider>()!.Size = new Vector2(2, 2); host.Steps(1); break;
        }
        // Stepping a scene at rest must leave the version alone, or a caller that compares
        // versions would never get to skip a query.
        if (change == "nothing") host.Steps(3);
        Assert.Equal(moves, s.Physics.LayerVersion(Watched) != before);
    }

    [Fact]
    public void Where_the_near_test_finds_nothing_no_ray_or_overlap_within_the_circle_finds_anything()
    {
        // A fixed seed gives the same scene and the same circles on each run, so a failure can be
        // repeated.
        var rng = new Random(7);
        PhysicsWorld physics = null!;
        Load(s =>
        {
            physics = s.Physics;
            for (int i = 0; i < 40; i++)
            {
                // Centres lie between 0 and 40. Shape goes by i % 2 and layer by i % 3, so within
                // six objects both shapes have been on each of layers 1 to 3.
                float x = rng.NextSingle() * 40, y = rng.NextSingle() * 40;
                if (i % 2 == 0) Box(s, "B" + i, x, y, 0.2f + rng.NextSingle() * 2, 0.2f + rng.NextSingle() * 2, layer: 1 + i % 3);
                else Circle(s, "C" + i, x, y, 0.1f + rng.NextSingle(), layer: 1 + i % 3);
            }
        });
        var found = new List<Collider>();
        int clear = 0, near = 0;
        for (int q = 0; q < 3000; q++)
        {
            // From -2 to 42, a little past the range of the centres, so circles over the edge and
            // outside the scene are tried too.
            var at = new Vector2(rng.NextSingle() * 44 - 2, rng.NextSingle() * 44 - 2);
            float r = 0.2f + rng.NextSingle() * 2.5f;
            int mask = 1 << (1 + q % 3);
            bool anyRay = false;
            // Eight rays 45 degrees apart, each of length r, run from the centre to the rim, so
            // whatever one hits lies within the circle.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                anyRay |= physics.RayCast(at, new Vector2(MathF.Cos(a), MathF.Sin(a)), r, mask, out _);
            }
            found.Clear();
            bool anyOverlap = physics.OverlapCircle(at, r, mask, found) > 0;
            // The check goes one way: the near test may say "perhaps" where the queries found
            // nothing, but a "no" must agree with both of them.
            if (physics.MayFindWithin(at, r, mask)) { near++; continue; }
            clear++;
            Assert.False(anyRay || anyOverlap, $"at {at} r {r}: the near test said nothing, a query found something");
        }
        // Without this the loop could pass while checking nothing, for example if the near test
        // answered true for each circle.
        Assert.True(clear > 100 && near > 100, $"{clear} clear and {near} near: the scene should give both answers often");
    }

    [Fact]
    public void The_near_test_sees_the_mask_and_skips_what_is_about_to_go()
    {
        var (host, wall, _, _) = Scene3();
        var physics = host.Scene!.Physics;
        // The wall's face is at x = 0.5, which is 0.7 from the point and inside the radius of 1.
        // For the mask of layer 4 the wall does not count, and the other box starts at 4.5, 3.3
        // away.
        Assert.True(physics.MayFindWithin(new Vector2(1.2f, 0), 1f, Watched));
        Assert.False(physics.MayFindWithin(new Vector2(1.2f, 0), 1f, 1 << 4));
        // A radius of zero finds nothing, even at the wall's own centre.
        Assert.False(physics.MayFindWithin(new Vector2(0, 0), 0f, Watched));
        // No step runs after this, so the mark alone has to take the wall out of the answer.
        host.Scene!.Destroy(wall);
        Assert.False(physics.MayFindWithin(new Vector2(1.2f, 0), 1f, Watched));
    }
}

/// <summary>A busy physics frame allocates nothing once every object has been created.</summary>
public class PhysicsAllocationTests
{
    /// <summary>
    /// Counts enter and stay alike in a plain int, so that receiving an event adds no allocation of
    /// its own to the measurement.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
    }

    /// <summary>
    /// The load of one frame: it turns a carried trigger, steers a body and runs each kind of
    /// query. Turning and Mover must be set before the first frame, as OnFrame uses them unchecked.
    /// </summary>
    private sealed class Busy : Component
    {
        public SceneObject Turning = null!;
        public Body Mover = null!;
        /// <summary>
        /// Kept across frames and cleared before use; once its array has grown in the warm-up,
        /// later queries fill it without allocating.
        /// </summary>
        private readonly List<Collider> found = new();
        /// <summary>
        /// Takes in the query results, so that a total above zero shows the frames did their work.
        /// </summary>
        public float Sum;

        protected internal override void OnFrame()
        {
            Turning.RotationZ += 7f; // a carried circle turning about its centre is still the same circle
            // The sideways speed swings between -1 and 1 over about 63 frames (2π / 0.1), so the
            // mover is never at rest yet does not run off to one side.
            Mover.Velocity = new Vector2(MathF.Sin(Scene.FrameCount * 0.1f), 0.2f);
            var p = Physics;
            if (p.RayCast(Vector2.Zero, Vector2.UnitX, 20f, Layers.All, out var hit)) Sum += hit.Distance;
            // The circle and box queries share one clear: their finds are counted together below.
            found.Clear();
            p.OverlapCircle(new Vector2(3, 0), 2f, Layers.All, found);
            p.OverlapBox(new Vector2(-3, 0), new Vector2(4, 2), 30f, Layers.All, found);
            Sum += found.Count + p.LayerVersion(Layers.All) % 3 + (p.MayFindWithin(new Vector2(8, 8), 1f, Layers.All) ? 1 : 0);
        }
    }

    [Fact]
    public void Steps_with_moving_bodies_turning_carried_triggers_and_queries_allocate_nothing()
    {
        Busy busy = null!;
        var host = Load(s =>
        {
            for (int i = 0; i < 10; i++) Box(s, "Pillar" + i, -9 + 2 * i, 4, 1, 1);
            // Covers x from -3 to 3 and y from -0.5 to 2.5, so the mover starts inside it and has
            // room to drift. The held circle sits 0.6 from the mover's centre and overlaps both.
            Box(s, "Zone", 0, 1, 6, 3, trigger: true);
            var mover = Circle(s, "Mover", 0, 0, 0.4f, body: BodyKind.Dynamic);
            var held = Circle(s, "Held", 0.6f, 0, 0.5f, trigger: true, parent: mover);
            // Every event is still delivered, to a receiver that keeps nothing.
            foreach (var o in new[] { mover, held, s.Find("Zone")! }) s.DestroyComponent(o.Log());
            mover.Add(new Counter()); held.Add(new Counter());
            busy = s.CreateObject("Busy").Add(new Busy { Turning = held, Mover = mover.Body() });
        });
        host.Steps(30); // lists and pools at their steady size
        // The runtime itself may allocate on this thread once (a method recompiled while other tests
        // run beside this one), so the steady state is the quietest of a few windows.
        long least = long.MaxValue;
        // Ends early at the first window without allocation. Code that allocates in each frame
        // shows up in all three windows and still fails.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            // This counter covers the calling thread alone, so tests running on other threads do
            // not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Steps(60);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.True(busy.Sum > 0);
        // At least 90 steps have run by now (30 to warm up and one window of 60), so more than 60
        // events means they kept coming while nothing was allocated.
        Assert.True(busy.Object.Scene!.Find("Mover")!.GetComponent<Counter>()!.Events > 60, "the mover stays in the zone throughout");
    }
}

/// <summary>Moving bodies by hand: a solid one meets what it was put against in the very next step.</summary>
public class PhysicsPlacementTests
{
    [Theory]
    [InlineData("ball")]
    [InlineData("ball, then a trigger-only body")]
    [InlineData("a trigger-only body, then the ball")]
    [InlineData("a trigger-only body, a new solid box, then nothing else")]
    public void A_solid_body_put_against_a_wall_touches_it_in_the_next_step(string moves)
    {
        SceneObject ball = null!, shot = null!;
        var host = Load(s =>
        {
            Box(s, "Wall", 0, 0, 1, 4);
            ball = Circle(s, "Ball", 5, 0, 0.5f, body: BodyKind.Dynamic);
            shot = Circle(s, "Shot", -5, 0, 0.1f, body: BodyKind.Kinematic, trigger: true);
        });
        // The ball is still at x = 5 here, far from the wall, so a contact found later comes from
        // the move.
        host.Steps(3);
        // The case name is the script: each part between commas is one move, made in that order
        // with no step in between. A part that matches no branch, such as "then nothing else",
        // does nothing.
        foreach (var step in moves.Split(", "))
        {
            // At 0.9 with radius 0.5 the ball reaches to 0.4, which is 0.1 into the wall's face at
            // 0.5. The shot is moved far from the wall and must not cost the ball its contact,
            // before or after. The crate reaches to 0.35 and takes over the variable, so that its
            // log is the one checked.
            if (step.EndsWith("ball")) ball.Position = new Vector3(0.9f, 0, 0);
            else if (step.Contains("trigger-only")) shot.Position = new Vector3(-5, 1, 0);
            else if (step.Contains("new solid box")) ball = Box(host.Scene!, "Crate", 0.6f, 1, 0.5f, 0.5f, body: BodyKind.Dynamic);
        }
        host.Steps(1);
        Assert.Equal(1, ball.Log().Count("contact", "Wall"));
    }
}
