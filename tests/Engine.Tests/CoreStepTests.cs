using System.Numerics;

namespace Undercroft.Engine.Tests;

public class CoreStepTests
{
    /// <summary>
    /// The journal and id are set before `Add`, so a creation step that runs inside `Add` can
    /// already log. `setup` runs after it, so a `WhenCreated` hook set there works during a load,
    /// where creation steps are held back until the objects are built.
    /// </summary>
    private static Probe AddProbe(SceneObject o, Journal j, string id, Action<Probe>? setup = null)
    {
        var p = o.Add(new Probe { Journal = j, Id = id });
        setup?.Invoke(p);
        return p;
    }

    /// <summary>
    /// Keeps journal order. The dot makes the kind match as a whole word, and no kinds at all
    /// returns every line.
    /// </summary>
    private static List<string> Steps(Journal j, params string[] kinds) =>
        j.Lines.Where(l => kinds.Length == 0 || kinds.Any(k => l.EndsWith("." + k))).ToList();

    [Fact]
    public void Scene_load_runs_every_creation_step_before_any_start_step()
    {
        var j = new Journal();
        using var w = new World(s =>
        {
            var a = s.CreateObject("A");
            AddProbe(a, j, "a", p => p.WhenCreated = self =>
            {
                // An object made by a creation step during the load joins the same phase.
                AddProbe(self.Scene.CreateObject("Made"), j, "made");
            });
            AddProbe(a.AddChild("A1"), j, "a1");
            AddProbe(s.CreateObject("B"), j, "b");
        });
        // No frame has run yet, so a start line here would mean the load itself had started
        // something. "made" comes before "a1" because a's creation step makes it while the phase
        // is still under way.
        Assert.Equal(new[] { "a.create", "made.create", "a1.create", "b.create" }, Steps(j, "create", "start"));

        w.Frames(1);
        var order = Steps(j, "create", "start");
        Assert.Equal(4, order.Count(l => l.EndsWith(".start")));
        // The last creation line must precede the first start line, which separates the two phases
        // whatever the order inside each.
        Assert.True(order.FindLastIndex(l => l.EndsWith(".create")) < order.FindIndex(l => l.EndsWith(".start")));
    }

    [Fact]
    public void One_frame_runs_physics_ticks_then_frame_routines_late_then_destruction()
    {
        var j = new Journal();
        using var w = new World(s => AddProbe(s.CreateObject("A"), j, "a", p =>
        {
            // The routine runs up to its first yield inside the start step, so frame 1 logs
            // "a.routine" straight after "a.start" and not again after "a.frame". From frame 2 on
            // it resumes between the frame and late steps.
            p.WhenStarted = self => self.StartRoutine(nameof(Probe.EveryFrame));
            // Destruction is put off to the end of the frame: in frame 3 the routine and late step
            // still run before "a.disabled" and "a.destroyed".
            p.WhenFrame = self => { if (self.Scene.FrameCount == 3) self.Destroy(self.Object); };
        }));
        j.Clear();

        w.Frames(1, 0.05f); // 0.05 s: two ticks of 0.02, 0.01 carried over
        Assert.Equal(new[] { "a.start", "a.routine", "a.physics", "a.physics", "a.frame", "a.late" }, j.Lines);
        j.Clear();

        w.Frames(1, 0.05f); // 0.06 s accumulated: three ticks
        Assert.Equal(new[] { "a.physics", "a.physics", "a.physics", "a.frame", "a.routine", "a.late" }, j.Lines);
        j.Clear();

        w.Frames(1, 0.01f); // less than a tick
        Assert.Equal(new[] { "a.frame", "a.routine", "a.late", "a.disabled", "a.destroyed" }, j.Lines);
    }

    [Fact]
    public void Object_created_in_a_frame_step_is_created_at_once_and_started_before_its_first_steps()
    {
        var j = new Journal();
        var template = new SceneObject("Spark");
        // The copy made later logs as "c" into this same journal, so it takes both values over
        // from the template's probe.
        AddProbe(template, j, "c");
        using var w = new World(s =>
        {
            AddProbe(s.CreateObject("A"), j, "a", p => p.WhenFrame = self =>
            {
                // The test on the frame number makes a single copy, in the second frame. It misses
                // the frame and late steps of that frame, even though it exists before B's frame
                // step.
                if (self.Scene.FrameCount == 2) self.Instantiate(template, Vector3.Zero);
            });
            AddProbe(s.CreateObject("B"), j, "b");
        });
        w.Frames(1);
        j.Clear();

        w.Frames(1);
        Assert.Equal(new[] { "a.physics", "b.physics", "a.frame", "c.create", "c.enabled", "b.frame", "a.late", "b.late" }, j.Lines);
        j.Clear();

        w.Frames(1);
        Assert.Equal(new[] { "c.start", "a.physics", "b.physics", "c.physics", "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late" }, j.Lines);
    }

    [Fact]
    public void Object_created_in_a_physics_step_is_started_before_the_next_tick()
    {
        var j = new Journal();
        using var w = new World(s => AddProbe(s.CreateObject("A"), j, "a", p => p.WhenPhysics = self =>
        {
            // A frame of 0.04 s holds two ticks, so without the `Find` test the second tick would
            // make another B.
            if (self.Scene.FrameCount == 1 && self.Scene.Find("B") is null) AddProbe(self.Scene.CreateObject("B"), j, "b");
        }));
        j.Clear();
        w.Frames(1, 0.04f);
        Assert.Equal(new[] { "a.start", "a.physics", "b.create", "b.enabled", "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "a.late", "b.late" }, j.Lines);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("parent")]
    public void Switched_off_parts_get_no_steps(string what)
    {
        var j = new Journal();
        Probe probe = null!;
        SceneObject parent = null!;
        using var w = new World(s =>
        {
            parent = s.CreateObject("Parent");
            probe = AddProbe(parent.AddChild("Child"), j, "p", p => p.WhenStarted = self => self.StartRoutine(nameof(Probe.EveryFrame)));
        });
        w.Frames(2);
        j.Clear();

        // Each case switches off a different level: the component, its object, or the object's
        // parent.
        switch (what)
        {
            case "component": probe.Enabled = false; break;
            case "object": probe.Object.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        w.Frames(5);

        // Switching off logs at once, before any of the five frames, so this must be the first
        // line after the clear.
        Assert.Equal("p.disabled", j.Lines[0]);
        Assert.DoesNotContain(j.Lines, l => l is "p.frame" or "p.physics" or "p.late");
        // A routine belongs to its object: it ends when the object goes inactive, not when one component is switched off.
        Assert.Equal(what == "component" ? 5 : 0, j.Count("p.routine"));
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_component_off_before_its_first_frame_starts_once_when_first_on()
    {
        var j = new Journal();
        Probe disabledAtLoad = null!, flicker = null!, inInactive = null!;
        SceneObject sleeper = null!;
        using var w = new World(s =>
        {
            disabledAtLoad = AddProbe(s.CreateObject("D"), j, "d");
            // Switched off while the scene is still being built, so this probe never counts as
            // enabled during the load.
            disabledAtLoad.Enabled = false;
            flicker = AddProbe(s.CreateObject("F"), j, "f");
            sleeper = s.CreateObject("S");
            inInactive = AddProbe(sleeper, j, "s");
            sleeper.SetActive(false);
        });
        Assert.Contains("d.create", j.Lines); // the creation step runs for a disabled component of an active object
        Assert.DoesNotContain("s.create", j.Lines); // but not on an inactive object
        flicker.Enabled = false; // switched off again before its start ran
        w.Frames(3);
        Assert.DoesNotContain(j.Lines, l => l.EndsWith(".start"));

        j.Clear();
        disabledAtLoad.Enabled = true;
        flicker.Enabled = true;
        sleeper.SetActive(true);
        // Switching on acts at once, without waiting for a frame. Only "s" also logs a creation
        // step, because its object was inactive until now.
        Assert.Equal(new[] { "d.enabled", "f.enabled", "s.create", "s.enabled" }, j.Lines);
        w.Frames(1);
        Assert.Equal(new[] { "d.start", "f.start", "s.start" }, Steps(j, "start"));
        Assert.True(j.Lines.IndexOf("s.start") < j.Lines.IndexOf("s.physics"));

        // Going off and on again must repeat neither creation nor start. Frame steps since the
        // clear are 1 + 2 = 3.
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        w.Frames(2);
        Assert.Equal(1, j.Count("s.start"));
        Assert.Equal(1, j.Count("s.create"));
        Assert.Equal(3, j.Count("s.frame"));
    }

    private sealed class Timer : Component
    {
        public float WaitLength = 1f;
        /// <summary>
        /// -1 means the wait has not ended, which is what the case with time scale 0 expects.
        /// </summary>
        public int ResumedAtFrame = -1, Ticks;
        protected internal override void OnStart() => StartRoutine(nameof(WaitThenNote));
        protected internal override void OnPhysicsStep() => Ticks++;
        private System.Collections.IEnumerator WaitThenNote()
        {
            yield return Wait.Seconds(WaitLength);
            ResumedAtFrame = Scene.FrameCount;
        }
    }

    // The wait is set in frame 1 (the start step) and counts from the frame after it. Frame times
    // of 0.02 s or 1/60 s do not sum exactly to the wait in floats; that must not cost a frame.
    [Theory]
    [InlineData(1f, 0.02f, 1f, 120, 51, 120)]
    [InlineData(0.5f, 0.02f, 1f, 120, 101, 60)]
    [InlineData(0f, 0.02f, 1f, 120, -1, 0)]
    [InlineData(1f, 1f / 60, 10f, 700, 601, 583)]
    public void Waits_and_physics_ticks_follow_scaled_time(float scale, float dt, float wait, int frames, int resumedAt, int ticks)
    {
        Timer t = null!;
        using var w = new World(s => t = s.CreateObject("T").Add(new Timer { WaitLength = wait }));
        w.Host.Time.TimeScale = scale;
        w.Frames(frames, dt);
        // One second at 0.02 s is 50 frames after frame 1, so 51. At half speed it takes 100
        // frames, so 101, and ten seconds at 1/60 s take 600, so 601.
        Assert.Equal(resumedAt, t.ResumedAtFrame);
        // Ticks are whole steps of 0.02 s of scaled time: 120 frames at half speed give 1.2 s and
        // 60 ticks, while 700 frames of 1/60 s give 11.67 s and 583.
        Assert.Equal(ticks, t.Ticks);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_ticks_and_drops_the_rest()
    {
        Timer t = null!;
        using var w = new World(s => t = s.CreateObject("T").AddComponent<Timer>());
        // Two seconds would be 100 ticks of 0.02 s, but the count stops at the limit. The next
        // ordinary frame then adds just one tick, which shows that the surplus was not carried
        // over.
        w.Frames(1, 2f);
        Assert.Equal(w.Host.Time.MaxPhysicsStepsPerFrame, t.Ticks);
        w.Frames(1, 0.02f);
        Assert.Equal(w.Host.Time.MaxPhysicsStepsPerFrame + 1, t.Ticks);
    }

    // Four components step in the order a b c d. In frame 1 one of them leaves its steps (it rests in
    // its own step, or b switches it off); in frame `back` another puts it back. It must step again at
    // its old place: in the pass under way when that place is still ahead, never twice in one pass.
    [Theory]
    [InlineData("rest", "b", "d", 1, "a b c d", "a b c d a b c d")] // back before it was taken out
    [InlineData("rest", "b", "d", 2, "a c d", "a b c d a b c d")]   // back behind the cursor: from the next pass
    [InlineData("rest", "d", "b", 2, "a b c d", "a b c d a b c d")] // back ahead of the cursor: in this pass
    [InlineData("rest", "a", "d", 3, "b c d", "b c d a b c d")]
    [InlineData("off", "c", "d", 3, "a b d", "a b d a b c d")]
    [InlineData("off", "c", "a", 2, "a b c d", "a b c d a b c d")]
    public void A_component_that_leaves_its_steps_comes_back_at_its_place(string how, string who, string waker, int back, string frame2, string frames3And4)
    {
        var j = new Journal();
        var probes = new Dictionary<string, Probe>();
        using var w = new World(s =>
        {
            foreach (var id in new[] { "a", "b", "c", "d" })
                probes[id] = AddProbe(s.CreateObject(id.ToUpperInvariant()), j, id, p => p.WhenFrame = self =>
                {
                    int f = self.Scene.FrameCount;
                    if (f == 1 && how == "rest" && self.Id == who) self.Rest();
                    if (f == 1 && how == "off" && self.Id == "b") probes[who].Enabled = false;
                    if (f == back && self.Id == waker) { if (how == "rest") probes[who].Wake(); else probes[who].Enabled = true; }
                });
        });
        w.Frames(1);
        string Frames(int n)
        {
            j.Clear();
            w.Frames(n);
            return string.Join(" ", Steps(j, "frame").Select(l => l[..^".frame".Length]));
        }
        Assert.Equal(frame2, Frames(1));
        Assert.Equal(frames3And4, Frames(2));
    }
}
