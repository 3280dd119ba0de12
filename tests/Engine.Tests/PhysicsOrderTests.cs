using System.Numerics;

namespace Undercroft.Engine.Tests;

/// <summary>
/// Box queries on sparse layers skip the broad-phase tree; what they report, and in which order
/// (callers act on the first hit, events fire in that order), must be what the tree's walk gives.
/// </summary>
public class PhysicsOrderTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Layer_lists_report_what_the_tree_reports_in_its_order(int seed)
    {
        var byLists = Play(seed, treeOnly: false);
        var byTree = Play(seed, treeOnly: true);
        Assert.Contains(byTree, l => l.StartsWith("enter:"));
        Assert.Contains(byTree, l => l.StartsWith("exit:"));
        Assert.Contains(byTree, l => l.StartsWith("circle:") && l.Count(c => c == ',') >= 2); // several hits to order
        Assert.Equal(byTree, byLists);
        // Moved triggers taken off the broad phase's moved list change no contact, nor its order.
        Assert.Contains(byTree, l => l.StartsWith("contact:"));
        Assert.Equal(byLists, Play(seed, treeOnly: false, keepMovedTriggers: true));
    }

    [Fact]
    public void The_tree_order_is_read_from_this_Aether_build_so_the_lists_are_in_use()
    {
        // Without it every query falls back to the tree, and the test above would compare the tree with itself.
        var world = new nkast.Aether.Physics2D.Dynamics.World();
        Assert.NotNull(TreeOrder.Of(world.ContactManager.BroadPhase));
    }

    [Fact]
    public void The_moved_list_is_read_from_this_Aether_build_so_moved_triggers_are_taken_off_it()
    {
        // Without it every moved trigger asks the tree for pairs again: still right, only slower.
        var world = new nkast.Aether.Physics2D.Dynamics.World();
        Assert.NotNull(MoveBuffer.Of(world.ContactManager.BroadPhase));
    }

    private static List<string> Play(int seed, bool treeOnly, bool keepMovedTriggers = false)
    {
        var log = new List<string>();
        var host = new Host();
        host.Scenes.Register(1, "t", s =>
        {
            s.Physics.TreeQueriesOnly = treeOnly;
            s.Physics.KeepMovedTriggers = keepMovedTriggers;
            s.Physics.SetLayerCollision(1, 2, false);
            var rng = new Random(seed);
            var driver = s.CreateObject("Driver").AddComponent<Driver>();
            driver.Log = log; driver.Rng = new Random(seed + 100);
            for (int i = 0; i < 40; i++)
            {
                // A few walls (a dense layer, left to the tree), scattered statics and triggers.
                int layer = i < 16 ? 4 : 1 + rng.Next(3);
                var o = s.CreateObject("S" + i, new Vector3(rng.NextSingle() * 20, rng.NextSingle() * 20, 0));
                o.Layer = layer;
                o.AddComponent<Recorder>().Log = log;
                if (i >= 16) driver.Statics.Add(o);
                if (rng.Next(2) == 0) o.Add(new BoxCollider { Size = new Vector2(0.5f + rng.NextSingle() * 3, 0.5f + rng.NextSingle() * 3), IsTrigger = rng.Next(3) == 0 });
                else o.Add(new CircleCollider { Radius = 0.3f + rng.NextSingle(), IsTrigger = rng.Next(3) == 0 });
            }
            for (int i = 0; i < 12; i++)
            {
                var o = s.CreateObject("B" + i, new Vector3(rng.NextSingle() * 20, rng.NextSingle() * 20, 0));
                o.Layer = 1 + rng.Next(3);
                o.AddComponent<Recorder>().Log = log;
                driver.Bodies.Add(o.Add(new Body { Kind = rng.Next(4) == 0 ? BodyKind.Kinematic : BodyKind.Dynamic }));
                if (i % 3 == 0) o.Add(new CapsuleCollider { Size = new Vector2(0.6f, 1.8f), IsTrigger = rng.Next(2) == 0 });
                else o.Add(new CircleCollider { Radius = 0.4f, IsTrigger = rng.Next(3) == 0 });
            }
        });
        host.LoadScene(1);
        for (int i = 0; i < 300; i++) host.Step(PhysicsFixture.Tick);
        return log;
    }

    private sealed class Driver : Component
    {
        public readonly List<Body> Bodies = new();
        public readonly List<SceneObject> Statics = new();
        private readonly List<SceneObject> Shots = new();
        private int step;
        public List<string> Log = null!;
        public Random Rng = null!;
        private readonly List<Collider> found = new();

        protected internal override void OnPhysicsStep()
        {
            foreach (var b in Bodies)
                if (Rng.Next(20) == 0) b.Velocity = new Vector2(Rng.NextSingle() * 8 - 4, Rng.NextSingle() * 8 - 4);
            for (int q = 0; q < 4; q++)
            {
                var at = new Vector2(Rng.NextSingle() * 20, Rng.NextSingle() * 20);
                int mask = Rng.Next(1, 16) << 1;
                found.Clear();
                Physics.OverlapCircle(at, 1f + Rng.NextSingle() * 4, mask, found);
                Log.Add("circle:" + string.Join(",", found.Select(c => c.Object.Name)));
                found.Clear();
                Physics.OverlapBox(at, new Vector2(1 + Rng.NextSingle() * 6, 1 + Rng.NextSingle() * 6), Rng.NextSingle() * 90, mask, found);
                Log.Add("box:" + string.Join(",", found.Select(c => c.Object.Name)));
                Log.Add("near:" + Physics.MayFindWithin(at, 1f + Rng.NextSingle() * 3, mask));
            }
            foreach (var b in Bodies)
            {
                // Short rays from every body, as shots cast ahead of themselves, and now and then a long one.
                float a = Rng.NextSingle() * MathF.Tau, length = Rng.Next(8) == 0 ? 40f : 0.5f + Rng.NextSingle() * 6;
                int mask = Rng.Next(1, 32) << 1;
                bool any = Physics.RayCast(b.Object.Position2, new Vector2(MathF.Cos(a), MathF.Sin(a)), length, mask, out var hit);
                Log.Add(any ? $"ray:{hit.Object.Name}:{hit.Distance:R}:{hit.Point.X:R},{hit.Point.Y:R}:{hit.Normal.X:R},{hit.Normal.Y:R}" : "ray:-");
            }
            // The same few queries every step (as a box asks for its blast circle), while now and
            // then a static collider moves, changes layer, shape or kind, is disabled or goes away.
            for (int q = 0; q < 3; q++)
            {
                found.Clear();
                Physics.OverlapCircle(new Vector2(4 + 6 * q, 10), 4f, 0b1110, found);
                Log.Add("kept:" + string.Join(",", found.Select(c => c.Object.Name)));
            }
            // Shots come and go: carried triggers joining and leaving the trigger list between the statics' changes.
            if (step % 3 == 1)
            {
                if (Shots.Count > 2 && Rng.Next(2) == 0) { Destroy(Shots[0]); Shots.RemoveAt(0); }
                else
                {
                    var shot = Scene.CreateObject("Shot" + step, new Vector3(Rng.NextSingle() * 20, Rng.NextSingle() * 20, 0));
                    shot.Layer = 1 + Rng.Next(3);
                    shot.AddComponent<Recorder>().Log = Log;
                    shot.Add(new Body { Kind = BodyKind.Kinematic }).Velocity = new Vector2(Rng.NextSingle() * 8 - 4, Rng.NextSingle() * 8 - 4);
                    shot.Add(new CircleCollider { Radius = 0.2f, IsTrigger = true });
                    Shots.Add(shot);
                }
            }
            if (++step % 4 == 0 && Statics.Count > 0)
            {
                var o = Statics[Rng.Next(Statics.Count)];
                switch (Rng.Next(6))
                {
                    case 0: o.Position = new Vector3(1 + Rng.NextSingle() * 18, 6 + Rng.NextSingle() * 8, 0); break; // in and out of the kept queries
                    case 1: o.Layer = 1 + Rng.Next(3); break;
                    case 2: Destroy(o); Statics.Remove(o); break;
                    case 3: { var c = o.GetComponent<Collider>()!; c.Enabled = !c.Enabled; break; }
                    case 4: { var c = o.GetComponent<Collider>()!; c.IsTrigger = !c.IsTrigger; break; }
                    default: if (o.GetComponent<CircleCollider>() is { } k) k.Radius *= 1.5f; else o.GetComponent<BoxCollider>()!.Size *= 1.5f; break;
                }
            }
        }
    }

    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"enter:{Object.Name}:{other.Object.Name}");
        protected internal override void OnTriggerStay(Collider other) => Log.Add($"stay:{Object.Name}:{other.Object.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit:{Object.Name}:{other.Object.Name}");
        protected internal override void OnContact(Contact contact) => Log.Add($"contact:{Object.Name}:{contact.Other.Object.Name}");
    }
}
