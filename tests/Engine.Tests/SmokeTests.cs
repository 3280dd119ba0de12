/*
 * Runs one component through the engine's basic life: creation on scene load, start and frame
 * calls, a timed routine, and cloning of an object with its child. The nested Recorder logs each
 * callback, so the assertions can compare order as well as occurrence.
 */
using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

public class SmokeTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        public SceneObject? child;
        protected internal override void OnCreate() => Log.Add("create");
        protected internal override void OnStart() => Log.Add("start");
        protected internal override void OnFrame() => Log.Add("frame");
        public IEnumerator Waiter() { Log.Add("r0"); yield return Wait.Seconds(0.5f); Log.Add("r1"); }
    }

    [Fact]
    public void Steps_routines_and_copies_basically_work()
    {
        var host = new Host();
        Recorder? rec = null;
        host.Scenes.Register(1, "T", s =>
        {
            var o = s.CreateObject("A");
            rec = o.AddComponent<Recorder>();
            rec.child = o.AddChild("kid");
        });
        host.LoadScene(1);
        // Loading alone runs only the create callback; start waits for the first step and comes
        // before that step's frame call.
        Assert.Equal(new[] { "create" }, rec!.Log);
        host.Step(0.1f);
        Assert.Equal(new[] { "create", "start", "frame" }, rec.Log);
        rec.StartRoutine(nameof(Recorder.Waiter));
        // Four steps make 0.4 s, short of the 0.5 s wait; two more make 0.6 s, clear of any
        // rounding at the boundary.
        host.Run(4, 0.1f);
        Assert.DoesNotContain("r1", rec.Log);
        host.Run(2, 0.1f);
        Assert.Contains("r1", rec.Log);
        var copy = host.Scene!.Instantiate(rec.Object, new Vector3(1, 2, 0), Quaternion.Identity);
        var rc = copy.GetComponent<Recorder>()!;
        Assert.Equal("A(Clone)", copy.Name);
        // The clone's child field must point at the clone's own kid, not at the source's, and its
        // log must be a separate list.
        Assert.Same(copy.GetChild(0), rc.child);
        Assert.NotSame(rec.Log, rc.Log);
        Assert.Throws<MissingRoutineException>(() => rec.StartRoutine("Nope"));
    }
}
