/*
 * Checks the routines, delayed calls and messages that a component starts by method name. Runner
 * supplies the named methods and records what ran in public counters and notes; Make puts one in a
 * scene and runs frame 1, and a test then starts something, steps frames of 0.02 s and compares
 * counts. Starting a routine normally runs it at once up to its first yield, and the rest runs in
 * later frames, which the expected frame numbers rely on. Further tests cover restarts, limits on
 * stack, memory and allocation, errors, and names found through a base class.
 */
using System.Collections;
using System.Diagnostics;

namespace Undercroft.Engine.Tests;

public class CoreRoutineTests
{
    private sealed class Runner : Component
    {
        public int Cycles, Evaluations, Calls, FirstDepth, LastDepth;
        public bool Gate;
        public int ResumedAtFrame = -1;
        public List<string> Notes = new();
        /// <summary>
        /// Shared, so that Idle hands back the same wait on each yield and creates nothing. At 1000
        /// s it stays unfinished through the 600 or so frames (12 s) of the allocation test.
        /// </summary>
        private static readonly Wait LongWait = Wait.Seconds(1000f);

        public IEnumerator Gated()
        {
            yield return Wait.Until(() => { Evaluations++; return Gate; });
            ResumedAtFrame = Scene.FrameCount;
        }

        /// <summary>One mark per cycle, held by that cycle's routine only: what outlives a collection was kept alive.</summary>
        public readonly List<WeakReference> CycleMarks = new();

        public IEnumerator Cycle()
        {
            Cycles++;
            // Only this routine's state holds the mark: the list has a weak reference, and the use
            // after the yield keeps the mark alive for as long as the routine is held. A mark that
            // survives a collection therefore means that its finished routine is still referenced
            // somewhere.
            var mark = new object();
            CycleMarks.Add(new WeakReference(mark));
            int depth = new StackTrace().FrameCount;
            // Takes the tenth cycle as the base, since the first runs inside the test's own call
            // and not from the frame loop, and so may have another depth.
            if (Cycles == 10) FirstDepth = depth;
            LastDepth = depth;
            yield return null;
            GC.KeepAlive(mark);
            StartRoutine(nameof(Cycle)); // the endless-cycle idiom: a fresh copy of itself by name
        }

        public IEnumerator Spin()
        {
            Cycles++;
            LastDepth = Math.Max(LastDepth, new StackTrace().FrameCount);
            // Each start may run the next Spin inside the current one, so without a limit on
            // nesting 10,000 starts would pile up on the stack.
            if (Cycles < 10_000) StartRoutine(nameof(Spin)); // restarts without ever waiting
            yield break;
        }

        public IEnumerator Idle()
        {
            while (true) yield return LongWait;
        }

        public IEnumerator Ticker()
        {
            while (true) { Cycles++; yield return null; }
        }

        public IEnumerator Outer()
        {
            Notes.Add("outer0");
            yield return StartRoutine(nameof(Inner));
            Notes.Add("outer1@" + Scene.FrameCount);
        }

        public IEnumerator Inner()
        {
            Notes.Add("inner0");
            yield return Wait.Seconds(0.1f);
            Notes.Add("inner1@" + Scene.FrameCount);
        }

        public void Ping() => Calls++;
        public void Explode() => throw new ArithmeticException("boom");
    }

    /// <summary>
    /// Runs frame 1 so the runner has started and FrameCount is 1 when the test takes over. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static (World w, Runner r) Make()
    {
        Runner r = null!;
        var w = new World(s => r = s.CreateObject("Runner").AddComponent<Runner>());
        w.Frames(1);
        return (w, r);
    }

    [Fact]
    public void Wait_until_is_tested_once_per_frame_from_the_next_frame()
    {
        var (w, r) = Make();
        using var _ = w;
        r.StartRoutine(nameof(Runner.Gated));
        Assert.Equal(0, r.Evaluations);
        w.Frames(5);
        Assert.Equal(5, r.Evaluations);
        r.Gate = true;
        w.Frames(3);
        // The start itself tests nothing, and frames 2 to 6 give five tests. Frame 7 gives the
        // sixth, finds the gate open and resumes; the two frames after it test no more.
        Assert.Equal(6, r.Evaluations);
        Assert.Equal(7, r.ResumedAtFrame);
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_to_end()
    {
        var (w, r) = Make();
        using var _ = w;
        r.StartRoutine(nameof(Runner.Outer)); // in frame 1's aftermath: inner waits 0.1 s from frame 2
        w.Frames(8, 0.02f);
        // Five frames of 0.02 s make up the 0.1 s, so Inner ends in frame 6. Outer goes on one
        // frame later, in frame 7.
        Assert.Equal(new[] { "outer0", "inner0", "inner1@6", "outer1@7" }, r.Notes);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("remove component")]
    [InlineData("stop all")]
    [InlineData("stop by name")]
    public void A_routine_and_its_calls_end_with_their_object(string how)
    {
        Runner r = null!;
        SceneObject parent = null!;
        using var w = new World(s =>
        {
            parent = s.CreateObject("Parent");
            r = parent.AddChild("Runner").AddComponent<Runner>();
        });
        w.Frames(1);
        r.StartRoutine(nameof(Runner.Ticker));
        // Due after five frames, and only two run before the ending, so the call is still pending
        // when it has to be dropped.
        r.CallLater(nameof(Runner.Ping), 0.1f);
        w.Frames(2);
        int before = r.Cycles;
        switch (how)
        {
            case "destroy": r.Destroy(r.Object); break;
            case "deactivate": r.Object.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "remove component": w.Scene.DestroyComponent(r); break;
            case "stop all": r.StopAllRoutines(); r.CancelCalls(); break;
            default: r.StopRoutines(nameof(Runner.Ticker)); r.CancelCalls(nameof(Runner.Ping)); break;
        }
        w.Frames(10);
        // Switching back on does not bring a routine back.
        if (how != "destroy") { r.Object.SetActive(true); parent.SetActive(true); }
        w.Frames(10);

        // Destruction is at the end of the frame, so the frame that asked still runs the routine.
        Assert.InRange(r.Cycles, before, before + 1);
        Assert.Equal(0, r.Calls);
        Assert.Equal(0, w.Scene.Routines.RoutineCount);
        Assert.Equal(0, w.Scene.Routines.PendingCallCount);
    }

    [Fact]
    public void A_routine_restarting_itself_by_name_runs_ten_thousand_cycles_in_flat_stack_and_memory()
    {
        var (w, r) = Make();
        using var _ = w;
        r.StartRoutine(nameof(Runner.Cycle));
        w.Frames(9_999);
        // Each cycle's mark lives only as long as its routine; process-wide memory would also count
        // whatever tests running alongside hold, so the marks tell what the routines kept.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int kept = r.CycleMarks.Count(m => m.IsAlive);

        Assert.Equal(10_000, r.Cycles);
        Assert.Equal(r.FirstDepth, r.LastDepth);
        // The one left is the last cycle, waiting at its yield; its mark is alive too, so up to
        // two kept marks pass.
        Assert.Equal(1, w.Scene.Routines.RoutineCount);
        Assert.True(kept <= 2, $"{kept} finished cycles are still held");
    }

    [Fact]
    public void Routines_started_one_after_another_each_run_their_first_step_at_once()
    {
        var (w, r) = Make();
        using var _ = w;
        // Not nested: the depth that defers a self-restarting routine must come back down after
        // each start, or every start past the eighth would lose a frame.
        for (int i = 0; i < 12; i++)
        {
            int before = r.Cycles;
            r.StartRoutine(nameof(Runner.Ticker));
            Assert.Equal(before + 1, r.Cycles);
        }
        w.Frames(1);
        int next = r.Cycles;
        r.StartRoutine(nameof(Runner.Ticker));
        Assert.Equal(next + 1, r.Cycles);
    }

    [Fact]
    public void A_routine_restarting_itself_without_waiting_neither_overflows_nor_hangs_a_frame()
    {
        var (w, r) = Make();
        using var _ = w;
        int baseDepth = new StackTrace().FrameCount;
        r.StartRoutine(nameof(Runner.Spin));
        // Spin never waits, so how its restarts spread over frames is up to the engine: the test
        // only asks that they finish within 10,000 frames and, below, that nesting stays within
        // 200 stack frames of this method.
        Assert.True(w.Host.RunUntil(() => r.Cycles == 10_000, maxFrames: 10_000));
        Assert.InRange(r.LastDepth - baseDepth, 0, 200);
        w.Frames(2);
        Assert.Equal(0, w.Scene.Routines.RoutineCount);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_after_scaled_time_and_can_be_cancelled()
    {
        var (w, r) = Make();
        using var _ = w;
        r.CallLater(nameof(Runner.Ping), 0.5f);
        Assert.True(r.IsCallPending(nameof(Runner.Ping)));
        w.Host.Time.TimeScale = 0f;
        w.Frames(100);
        Assert.Equal(0, r.Calls);
        w.Host.Time.TimeScale = 1f;
        // 24 frames make 0.48 s, just short of the delay, and the 25th reaches 0.5 s. The 100
        // frames at time scale 0 added nothing.
        w.Frames(24);
        Assert.Equal(0, r.Calls);
        w.Frames(1);
        Assert.Equal(1, r.Calls);
        Assert.False(r.IsCallPending(nameof(Runner.Ping)));
        w.Frames(30);
        Assert.Equal(1, r.Calls);

        r.CallLater(nameof(Runner.Ping), 0.1f);
        r.CallLater(nameof(Runner.Ping), 0.2f);
        r.CancelCalls(nameof(Runner.Ping));
        w.Frames(20);
        Assert.Equal(1, r.Calls);

        r.CallLater(nameof(Runner.Outer), 0f); // a routine given to a delayed call is started
        w.Frames(1);
        Assert.Equal(new[] { "outer0", "inner0" }, r.Notes);
    }

    [Fact]
    public void A_fault_in_a_delayed_call_surfaces_as_itself()
    {
        var (w, r) = Make();
        using var _ = w;
        r.CallLater(nameof(Runner.Explode), 0f);
        // Assert.Throws accepts only this exact type, so the fault may not arrive wrapped in an
        // exception from the call by name.
        var e = Assert.Throws<ArithmeticException>(() => w.Frames(1));
        Assert.Equal("boom", e.Message);
    }

    [Theory]
    [InlineData("routine")]
    [InlineData("call")]
    [InlineData("message")]
    public void An_unknown_name_raises_an_error_naming_the_component_and_the_name(string kind)
    {
        var (w, r) = Make();
        using var _ = w;
        Action act = kind switch
        {
            "routine" => () => r.StartRoutine("Atack"),
            "call" => () => r.CallLater("Atack", 1f),
            _ => () => r.SendMessage("Atack"),
        };
        var e = Assert.Throws<MissingRoutineException>(act);
        Assert.Contains("'Atack'", e.Message);
        Assert.Contains("'Runner'", e.Message); // the object
        if (kind != "message") Assert.Contains(nameof(Runner), e.Message.Split(' ')[0]);
        // Naming a method that is not a routine is as wrong as naming nothing.
        if (kind == "routine") Assert.Throws<MissingRoutineException>(() => r.StartRoutine(nameof(Runner.Ping)));
    }

    private class Caller : Component
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// A base class's private methods are not inherited, so looking at Heir's own members would
        /// miss this one; the search has to climb to Caller.
        /// </summary>
        private IEnumerator Hidden() { Heard.Add("base hidden"); yield break; }
        private void Quiet() => Heard.Add("base quiet");
        public virtual void Hail() => Heard.Add("base hail");
        public virtual IEnumerator Wave() { Heard.Add("base wave"); yield break; }
    }

    private sealed class Heir : Caller
    {
        public override void Hail() => Heard.Add("heir hail");
        public override IEnumerator Wave() { Heard.Add("heir wave"); yield break; }
    }

    [Fact]
    public void Names_reach_a_base_class_private_method_and_the_heir_override()
    {
        Heir h = null!;
        using var w = new World(s => h = s.CreateObject("Heir").AddComponent<Heir>());
        w.Frames(1);
        h.StartRoutine("Hidden");
        h.StartRoutine(nameof(Caller.Wave));
        h.SendMessage(nameof(Caller.Hail));
        h.CallLater("Quiet", 0f);
        h.CallLater(nameof(Caller.Wave), 0f);
        w.Frames(2);
        // The two starts and the message run at once in the order given; the two calls with no
        // delay follow in a frame, also in order. Wave and Hail resolve to Heir's overrides.
        Assert.Equal(new[] { "base hidden", "heir wave", "heir hail", "base quiet", "heir wave" }, h.Heard);
    }

    [Fact]
    public void Steady_frames_with_waiting_routines_allocate_nothing()
    {
        var runners = new List<Runner>();
        using var w = new World(s =>
        {
            for (int i = 0; i < 50; i++) runners.Add(s.CreateObject("R" + i).AddComponent<Runner>());
        });
        w.Frames(1);
        foreach (var r in runners) { r.StartRoutine(nameof(Runner.Idle)); r.StartRoutine(nameof(Runner.Ticker)); }
        // Gives one-time allocations, such as lists growing to size, 100 frames to happen before
        // the count is taken.
        w.Frames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
