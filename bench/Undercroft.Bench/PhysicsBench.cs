/*
 * Builds one room twice, as a scene on a Host and as a bare Aether world, and measures a single
 * step of each. Setup places both sets of bodies with Cell and Gap, then advances both worlds 50
 * times. Every step sets mover velocities from Heading and casts rays along RayDirection:
 * StepBareAether does this itself, while in the scene MoverDriver does it from its physics
 * callback. Each side counts its own steps, so both follow the same sequence; a change to one
 * side's setup or step needs its twin on the other.
 */
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Undercroft.Engine;
using Undercroft.Game.World;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Undercroft.Bench;

/// <summary>
/// One physics step of a busy room: 300 dynamic bodies among 2,000 static colliders, 50 triggers and
/// 200 ray casts, through the scene (our adapter) and through a bare Aether world set up the same way.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    /// <summary>
    /// Ray r starts at mover r, so Rays must not exceed Movers.
    /// </summary>
    private const int Pillars = 2000, Movers = 300, Zones = 50, Rays = 200, Columns = 50;
    /// <summary>
    /// Dt is one physics tick of the host, so one host step matches one bare step.
    /// </summary>
    private const float Spacing = 3f, Speed = 4f, RayLength = 8f, Dt = 0.02f;

    private Host host = null!;
    private AWorld bare = null!;
    private readonly List<ABody> bareMovers = new();
    private int bareStep;
    private float bareHits, bareBest;
    private nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate bareRay = null!;

    private static Vector2 Cell(int i) => new((i % Columns) * Spacing, (i / Columns) * Spacing);
    /// <summary>
    /// Integer division gives a stride of 6 cells, so mover 10 starts at cell 60 (column 10, row
    /// 1), at (31.5, 4.5), midway between four pillars. With more movers than pillars the stride
    /// would be 0 and all would start on one spot.
    /// </summary>
    private static Vector2 Gap(int i) => Cell(i * (Pillars / Movers)) + new Vector2(Spacing / 2, Spacing / 2);

    /// <summary>Every mover turns to a new heading each 25 steps; the same sequence drives both worlds.</summary>
    internal static Vector2 Heading(int mover, int step)
    {
        // The products may wrap, which is harmless for a hash. Integer division keeps h constant
        // for steps 0 to 24, and the remainder below becomes 0 to 359.9 degrees in tenths.
        uint h = (uint)(mover * 73856093) ^ (uint)((step / 25) * 19349663);
        float a = (h % 3600) * 0.1f * Angles.Deg2Rad;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * Speed;
    }

    internal static Vector2 RayDirection(int ray, int step) => Angles.Rotate(Vector2.UnitX, ray * 37 + step * 5);

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        host.Scenes.Register(1, "bench", s =>
        {
            var driver = s.CreateObject("Driver").AddComponent<MoverDriver>();
            for (int i = 0; i < Pillars; i++)
                s.CreateObject("Pillar", new Vector3(Cell(i), 0)).Add(new BoxCollider { Size = Vector2.One });
            // Zone i sits over the start of mover 6i, shifted up by 0.2, so triggers have overlaps
            // from the first step.
            for (int i = 0; i < Zones; i++)
                s.CreateObject("Zone", new Vector3(Gap(i * Movers / Zones) + new Vector2(0, 0.2f), 0)).Add(new BoxCollider { Size = new Vector2(1.2f, 1.2f), IsTrigger = true });
            for (int i = 0; i < Movers; i++)
            {
                var o = s.CreateObject("Mover", new Vector3(Gap(i), 0));
                driver.Bodies.Add(o.Add(new Body()));
                o.Add(new CircleCollider { Radius = 0.3f });
            }
        });
        host.LoadScene(1);

        bare = new AWorld(AVec.Zero);
        // Returning the fraction clips the ray there, so Aether goes on reporting only nearer
        // fixtures. Keeping the delegate and its result in fields avoids allocating a closure per
        // cast.
        bareRay = (f, p, n, fraction) => { if (fraction < bareBest) bareBest = fraction; return fraction; };
        for (int i = 0; i < Pillars; i++)
            AddFixture(bare.CreateBody(ToA(Cell(i)), 0, ABodyType.Static), new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f), false);
        for (int i = 0; i < Zones; i++)
            AddFixture(bare.CreateBody(ToA(Gap(i * Movers / Zones) + new Vector2(0, 0.2f)), 0, ABodyType.Static), new PolygonShape(PolygonTools.CreateRectangle(0.6f, 0.6f), 1f), true);
        for (int i = 0; i < Movers; i++)
        {
            var b = bare.CreateBody(ToA(Gap(i)), 0, ABodyType.Dynamic);
            b.FixedRotation = true;
            AddFixture(b, new CircleShape(0.3f, 1f), false);
            // Set after the fixture is added, because adding one recomputes the mass from its
            // density.
            b.Mass = 1f;
            bareMovers.Add(b);
        }
        for (int i = 0; i < 50; i++) { StepUndercroft(); StepBareAether(); } // past the first contacts
    }

    private static void AddFixture(ABody b, Shape shape, bool sensor) =>
        b.Add(new Fixture(shape) { IsSensor = sensor, Friction = 0f, Restitution = 0f });

    private static AVec ToA(Vector2 v) => new(v.X, v.Y);

    [Benchmark(Baseline = true)]
    public void StepBareAether()
    {
        for (int i = 0; i < bareMovers.Count; i++)
        {
            var v = Heading(i, bareStep);
            bareMovers[i].LinearVelocity = new AVec(v.X, v.Y);
        }
        for (int r = 0; r < Rays; r++)
        {
            var from = bareMovers[r].Position;
            var d = RayDirection(r, bareStep) * RayLength;
            // 1 is the full ray length, so a miss adds 1 to the sum.
            bareBest = 1f;
            bare.RayCast(bareRay, from, from + new AVec(d.X, d.Y));
            bareHits += bareBest;
        }
        bare.Step(Dt);
        bareStep++;
    }

    [Benchmark]
    public void StepUndercroft() => host.Step(Dt);

    /// <summary>Drives the movers and casts the rays from inside the scene's physics step, as game code would.</summary>
    private sealed class MoverDriver : Component
    {
        public readonly List<Body> Bodies = new();
        private int step;
        public float Hits;

        protected internal override void OnPhysicsStep()
        {
            for (int i = 0; i < Bodies.Count; i++) Bodies[i].Velocity = Heading(i, step);
            var physics = Physics;
            for (int r = 0; r < Rays; r++)
            {
                if (physics.RayCast(Bodies[r].Object.Position2, RayDirection(r, step), RayLength, Layers.All, out var hit)) Hits += hit.Distance;
            }
            step++;
        }
    }
}
