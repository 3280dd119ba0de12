/*
 * Checks how a scene keeps its objects: when destruction takes effect, what look-ups by name, tag
 * and type return, how world placement follows parents, and how the host swaps one scene for
 * another. Tests build a scene through a World or a Host, or loose objects alone, and compare what
 * is left after a change. Destruction asked for in a frame is carried out at its end, so many
 * tests run a frame between asking and checking. Mark and Image label components for the look-ups,
 * Probe's journal gives the order of steps, and SceneCounter counts builds across scenes.
 */
using System.Collections;
using System.Numerics;

namespace Undercroft.Engine.Tests;

public class CoreSceneTests
{
    /// <summary>
    /// Unrelated to Image below, so a look-up by one type must leave out the other; both are found
    /// when the type asked for is Component.
    /// </summary>
    private sealed class Mark : Component { public string Label = ""; }
    private sealed class Image : Component { public string Label = ""; }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_then_counts_as_none()
    {
        var j = new Journal();
        Probe victim = null!, child = null!;
        bool existedDuringFrame = false;
        using var w = new World(s =>
        {
            var o = s.CreateObject("Victim");
            victim = o.Add(new Probe { Journal = j, Id = "v" });
            child = o.AddChild("Kid").Add(new Probe { Journal = j, Id = "k" });
            s.CreateObject("Killer").Add(new Probe
            {
                Journal = j, Id = "x",
                WhenFrame = self =>
                {
                    // Acts in frame 2 only: frame 1 is spent starting the objects, and the journal
                    // is cleared after it.
                    if (self.Scene.FrameCount != 2) return;
                    self.Destroy(victim.Object);
                    existedDuringFrame = SceneObject.Exists(victim.Object) && Component.Exists(victim);
                },
            });
        });
        w.Frames(1);
        // Three objects stand here: Victim, Kid and Killer. Destroying Victim takes Kid along, so
        // the count falls by 2.
        int count = w.Scene.ObjectCount;
        j.Clear();
        w.Frames(1);

        Assert.True(existedDuringFrame);
        Assert.Contains("v.late", j.Lines); // the rest of the frame still runs for it
        // The filter keeps lines ending in "ed", which are the disabled and destroyed steps here.
        // The child goes through both before its parent does.
        Assert.Equal(new[] { "k.disabled", "k.destroyed", "v.disabled", "v.destroyed" }, j.Lines.Where(l => l.EndsWith("ed")).ToArray());
        Assert.False(SceneObject.Exists(victim.Object));
        Assert.False(SceneObject.Exists(child.Object));
        Assert.False(Component.Exists(victim));
        Assert.False(SceneObject.Exists(null));
        Assert.Equal(count - 2, w.Scene.ObjectCount);
        Assert.Null(w.Scene.Find("Victim"));
        Assert.DoesNotContain(victim.Object, w.Scene.Roots);

        j.Clear();
        w.Frames(3);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("v.") || l.StartsWith("k."));
        w.Scene.Destroy(victim.Object); // destroying again is harmless
    }

    /// <summary>On its destruction, hands its object's first child to a keeper, as a carrier might drop what it holds.</summary>
    private sealed class HandsOver : Component
    {
        public SceneObject Keeper = null!;
        /// <summary>
        /// Tries to move a child while its carrier is being destroyed. The child is destroyed first
        /// but is still listed under the carrier at this point, so the move is attempted and has to
        /// be refused.
        /// </summary>
        protected internal override void OnDestroyed() { if (Object.ChildCount > 0) Object.GetChild(0).SetParent(Keeper); }
    }

    [Fact]
    public void A_destroyed_object_stays_gone_when_moved_and_nothing_is_moved_under_one()
    {
        SceneObject carrier = null!, kid = null!, keeper = null!, bystander = null!;
        using var w = new World(s =>
        {
            keeper = s.CreateObject("Keeper");
            carrier = s.CreateObject("Carrier");
            kid = carrier.AddChild("Kid");
            kid.Add(new Mark());
            carrier.Add(new HandsOver { Keeper = keeper });
            bystander = s.CreateObject("Bystander");
        });
        w.Frames(1);
        int count = w.Scene.ObjectCount;
        w.Scene.Destroy(carrier);
        w.Frames(1);

        // The kid went down with its carrier before the carrier's destroy step tried to hand it over.
        Assert.False(SceneObject.Exists(kid));
        Assert.Equal(0, keeper.ChildCount);
        Assert.Null(kid.Scene);
        Assert.Equal(count - 2, w.Scene.ObjectCount);
        Assert.Contains(w.Host.Log.Recent, l => l.Contains("'Kid' was not moved under 'Keeper'"));

        // The reverse case: a live object sent under a destroyed one stays a root and stays
        // active, so it is not lost with a parent that is no longer in the scene.
        bystander.SetParent(carrier);
        Assert.Null(bystander.Parent);
        Assert.Contains(bystander, w.Scene.Roots);
        Assert.True(bystander.ActiveInHierarchy);
    }

    [Fact]
    public void Delayed_destruction_counts_scaled_seconds_then_ends_the_frame()
    {
        SceneObject o = null!;
        using var w = new World(s => o = s.CreateObject("Crate"));
        w.Frames(1);
        // At 0.02 s a frame the delay takes 25 frames. The 50 frames at time scale 0 add nothing,
        // 24 more reach 0.48 s and leave the crate standing, and the next one ends it.
        w.Scene.Destroy(o, 0.5f);
        w.Host.Time.TimeScale = 0f;
        w.Frames(50);
        Assert.True(SceneObject.Exists(o));
        w.Host.Time.TimeScale = 1f;
        w.Frames(24);
        Assert.True(SceneObject.Exists(o));
        w.Frames(1);
        Assert.False(SceneObject.Exists(o));
    }

    [Fact]
    public void Delayed_destructions_each_keep_their_own_count_as_others_fall_due_or_go_first()
    {
        var o = new SceneObject[5];
        using var w = new World(s => { for (int i = 0; i < o.Length; i++) o[i] = s.CreateObject("Crate" + i); });
        w.Frames(1);
        // In frames of 0.02 s, crates 0, 1 and 2 fall due after 5, 15 and 5 frames, and crate 4
        // after 10, since its second, shorter delay wins over 25. Crate 3 also gets the plain call
        // and goes at the end of the first frame. With due times out of order, some entries leave
        // while others made before and after them still count.
        w.Scene.Destroy(o[0], 0.1f);
        w.Scene.Destroy(o[1], 0.3f);
        w.Scene.Destroy(o[2], 0.1f);
        w.Scene.Destroy(o[3], 0.2f);
        w.Scene.Destroy(o[4], 0.5f);
        w.Scene.Destroy(o[4], 0.2f); // the earlier of two wins
        w.Scene.Destroy(o[3]); // gone before its delay is up
        bool[] Alive() => o.Select(SceneObject.Exists).ToArray();
        w.Frames(1);
        Assert.Equal(new[] { true, true, true, false, true }, Alive());
        w.Frames(4);
        Assert.Equal(new[] { false, true, false, false, true }, Alive());
        w.Frames(5);
        Assert.Equal(new[] { false, true, false, false, false }, Alive());
        w.Frames(5);
        Assert.Equal(new[] { false, false, false, false, false }, Alive());
        w.Frames(20); // the spent entries are gone: nothing left to count down or destroy again
        Assert.Equal(0, w.Scene.ObjectCount);
    }

    [Fact]
    public void Removing_one_component_waits_for_the_end_of_the_frame()
    {
        var j = new Journal();
        Probe p = null!;
        using var w = new World(s => p = s.CreateObject("O").Add(new Probe { Journal = j, Id = "p" }));
        w.Frames(1);
        j.Clear();
        w.Scene.DestroyComponent(p);
        Assert.True(Component.Exists(p));
        w.Frames(1);
        // The component still gets its full frame before disabled and destroyed; the object itself
        // stays, with an empty component list.
        Assert.Equal(new[] { "p.physics", "p.frame", "p.late", "p.disabled", "p.destroyed" }, j.Lines);
        Assert.False(Component.Exists(p));
        Assert.True(SceneObject.Exists(p.Object));
        Assert.Null(p.Object.GetComponent<Probe>());
        Assert.Empty(p.Object.Components);
    }

    [Fact]
    public void Look_ups_find_by_tag_name_type_ancestor_and_first_image_depth_first()
    {
        SceneObject hidden = null!, player = null!, leaf = null!, root = null!;
        using var w = new World(s =>
        {
            // Made first, with the same name and tag as the live player, so a look-up that failed
            // to skip switched-off objects would return this one.
            hidden = s.CreateObject("Player");
            hidden.Tag = "Player";
            hidden.AddComponent<Mark>().Label = "hidden";
            hidden.SetActive(false);
            player = s.CreateObject("Player");
            player.Tag = "Player";
            player.AddComponent<Mark>().Label = "player";

            root = s.CreateObject("Canvas");
            root.AddComponent<Mark>().Label = "root";
            var a = root.AddChild("A");
            a.AddComponent<Mark>().Label = "a";
            var a1 = a.AddChild("A1");
            a1.AddComponent<Image>().Label = "a1";
            leaf = a1.AddChild("Leaf");
            root.AddChild("B").AddComponent<Image>().Label = "b";
        });

        Assert.Same(player, w.Scene.FindWithTag("Player"));
        Assert.Same(player, w.Scene.Find("Player"));
        Assert.Null(w.Scene.FindWithTag("Boss"));
        Assert.Equal("player", w.Scene.FindComponent<Mark>()!.Label);
        // From Leaf the search climbs past A1, which has only an Image, to A, and stops there
        // before reaching Canvas.
        Assert.Equal("a", leaf.GetComponentInParent<Mark>()!.Label);
        Assert.Equal("a1", root.GetComponentInChildren<Image>()!.Label);
        // The searches downward start at the object itself: Canvas finds its own Mark, and Leaf,
        // which has nothing below it, does not see the Image on its parent.
        Assert.Equal("root", root.GetComponentInChildren<Mark>()!.Label);
        Assert.Null(leaf.GetComponentInChildren<Image>());
        var all = new List<Mark>();
        w.Scene.FindComponents(all, includeInactive: true);
        Assert.Equal(new[] { "hidden", "player", "root", "a" }, all.Select(m => m.Label));

        w.Scene.Destroy(player);
        Assert.Null(w.Scene.FindWithTag("Player")); // already on its way out
        hidden.SetActive(true);
        Assert.Same(hidden, w.Scene.FindWithTag("Player"));
    }

    [Fact]
    public void Look_ups_by_type_stay_right_as_components_come_and_go_after_the_first_look_up()
    {
        using var w = new World(s =>
        {
            s.CreateObject("One").AddComponent<Mark>().Label = "one";
            s.CreateObject("Two").AddComponent<Image>().Label = "two";
        });
        var s = w.Scene;
        // Asks for Mark and for Component, the base of both types, so the narrow and the wide
        // answer are checked together after each change.
        List<string> Labels()
        {
            var marks = new List<Mark>();
            s.FindComponents(marks, includeInactive: true);
            var any = new List<Component>();
            s.FindComponents(any, includeInactive: true);
            return marks.Select(m => m.Label).Concat(new[] { $"{any.Count} in all" }).ToList();
        }
        Assert.Equal(new[] { "one", "2 in all" }, Labels());

        var three = s.CreateObject("Three");
        three.AddComponent<Mark>().Label = "three";
        s.CreateObject("Four").AddComponent<Mark>().Label = "four";
        Assert.Equal(new[] { "one", "three", "four", "4 in all" }, Labels());

        s.Destroy(three); // it goes at the end of the frame
        // With includeInactive the doomed component is listed until the frame ends, whereas the
        // look-up by tag drops an object as soon as its destruction is asked.
        Assert.Equal(new[] { "one", "three", "four", "4 in all" }, Labels());
        w.Frames(1);
        Assert.Equal(new[] { "one", "four", "3 in all" }, Labels());
        var copy = s.Instantiate(s.Find("One")!);
        copy.GetComponent<Mark>()!.Label = "copy";
        Assert.Equal(new[] { "one", "four", "copy", "4 in all" }, Labels());
        Assert.Equal("one", s.FindComponent<Mark>()!.Label);
    }

    // A look-up by type keeps its answer between changes: each change that can alter it must show.
    [Theory]
    [InlineData("switch the parent off", "b")]
    [InlineData("switch the parent off and on", "c b")]
    [InlineData("move under a switched-off object", "b")]
    [InlineData("destroy, end the frame", "b")]
    [InlineData("remove the component, end the frame", "b")]
    [InlineData("switch the component off", "c b")] // switched off, it is still there to be found
    [InlineData("switch the component off, look, switch the parent off", "b")]
    [InlineData("switch the component off, look, remove it, end the frame", "b")]
    [InlineData("add one", "c b d")]
    [InlineData("switch on an object made off", "c b e")]
    public void Look_ups_of_active_components_follow_every_change_after_a_look_up(string change, string expected)
    {
        SceneObject parent = null!, child = null!, off = null!;
        using var w = new World(s =>
        {
            parent = s.CreateObject("P");
            child = parent.AddChild("C");
            child.AddComponent<Mark>().Label = "c";
            s.CreateObject("B").AddComponent<Mark>().Label = "b";
            off = s.CreateObject("Off");
            off.SetActive(false);
            off.AddComponent<Mark>().Label = "e";
        });
        var s = w.Scene;
        // Compares the two ways of asking as it goes: the single look-up must give the first of
        // the list, or null when the list is empty.
        string Labels()
        {
            var marks = new List<Mark>();
            s.FindComponents(marks);
            Assert.Same(marks.FirstOrDefault(), s.FindComponent<Mark>());
            return string.Join(" ", marks.Select(m => m.Label));
        }
        // This first look-up matters: it gives the scene an answer to keep, which the change that
        // follows must not leave stale.
        Assert.Equal("c b", Labels());
        switch (change)
        {
            case "switch the parent off": parent.SetActive(false); break;
            // The look-up in the middle makes the scene settle on an answer without c, so
            // switching back on has to bring c in again, ahead of b as before.
            case "switch the parent off and on": parent.SetActive(false); Labels(); parent.SetActive(true); break;
            case "move under a switched-off object": child.SetParent(off); break;
            case "destroy, end the frame": s.Destroy(child); w.Frames(1); break;
            case "remove the component, end the frame": s.DestroyComponent(child.GetComponent<Mark>()!); w.Frames(1); break;
            case "switch the component off": child.GetComponent<Mark>()!.Enabled = false; break;
            case "switch the component off, look, switch the parent off":
                // Here c is already switched off when its parent goes, so it is not running before
                // or after; the look-up must drop it all the same, because it goes by the object
                // being active and not by Enabled.
                child.GetComponent<Mark>()!.Enabled = false; Labels(); parent.SetActive(false); break;
            case "switch the component off, look, remove it, end the frame":
                child.GetComponent<Mark>()!.Enabled = false; Labels(); s.DestroyComponent(child.GetComponent<Mark>()!); w.Frames(1); break;
            case "add one": s.CreateObject("D").AddComponent<Mark>().Label = "d"; break;
            // The component e was made before the look-ups began but on a switched-off object, so
            // here it enters an answer that never held it.
            case "switch on an object made off": off.SetActive(true); break;
        }
        Assert.Equal(expected, Labels());
    }

    [Fact]
    public void A_type_asked_for_late_still_sees_components_of_types_added_before_it_was_asked()
    {
        using var w = new World(s => s.CreateObject("One").AddComponent<Mark>().Label = "one");
        var s = w.Scene;
        var marks = new List<Mark>();
        s.FindComponents(marks);
        s.CreateObject("Two").AddComponent<Mark>().Label = "two"; // Mark now knows the lists it joins
        var any = new List<Component>();
        s.FindComponents(any); // a new list: Mark joins it too from now on
        // Adding a Mark now must feed both answers, and adding an Image only the wider one.
        s.CreateObject("Three").AddComponent<Mark>().Label = "three";
        s.CreateObject("Four").AddComponent<Image>().Label = "four";
        any.Clear(); marks.Clear();
        s.FindComponents(any);
        s.FindComponents(marks);
        Assert.Equal(new[] { "one", "two", "three", "four" }, any.Select(c => c is Mark m ? m.Label : ((Image)c).Label));
        Assert.Equal(new[] { "one", "two", "three" }, marks.Select(m => m.Label));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_under_turned_and_scaled_parents()
    {
        SceneObject parent = null!, other = null!, child = null!;
        using var w = new World(s =>
        {
            parent = s.CreateObject("Parent", new Vector3(10, 5, 0));
            parent.RotationZ = 90;
            parent.LocalScale = new Vector3(2, 2, 1);
            other = s.CreateObject("Other", new Vector3(-3, 0, 0));
            other.LocalScale = new Vector3(0.5f, 0.5f, 1);
            child = s.CreateObject("Child", new Vector3(12, 3, 0));
            child.RotationZ = 30;
        });

        child.SetParent(parent);
        // The offset from the parent is (2, -2); turned back by 90 degrees that is (-2, -2), and
        // divided by the scale of 2 it is (-1, -1). The local turn is 30 - 90 = -60, read as 300
        // degrees, and the local scale is 1 / 2.
        AssertNear(new Vector3(12, 3, 0), child.Position);
        AssertNear(new Vector3(-1, -1, 0), child.LocalPosition);
        AssertNear(new Vector3(0.5f, 0.5f, 1), child.LocalScale);
        Assert.Equal(30f, child.RotationZ, 3);
        Assert.Equal(300f, Angles.ZDegrees(child.LocalRotation), 3);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child, w.Scene.Roots);

        parent.Position = Vector3.Zero; // the child follows its parent
        AssertNear(new Vector3(2, -2, 0), child.Position);

        child.SetParent(other);
        AssertNear(new Vector3(2, -2, 0), child.Position);
        AssertNear(new Vector3(1, 1, 1), child.LossyScale);
        Assert.Equal(30f, child.RotationZ, 3);

        child.SetParent(null);
        AssertNear(new Vector3(2, -2, 0), child.Position);
        AssertNear(new Vector3(1, 1, 1), child.LocalScale);
        Assert.Contains(child, w.Scene.Roots);

        child.LocalPosition = new Vector3(12, 3, 0);
        parent.Position = new Vector3(10, 5, 0);
        // Local (12, 3) is scaled to (24, 6), turned by 90 degrees to (-6, 24) and moved by (10,
        // 5), which gives (4, 29).
        child.SetParent(parent, keepWorld: false); // the local placement is kept instead
        AssertNear(new Vector3(4, 29, 0), child.Position);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void World_placement_follows_every_change_up_the_chain_after_it_was_read()
    {
        // Each step reads the grandchild's world position first, so a stale cached matrix would show.
        var a = new SceneObject("A");
        var b = a.AddChild("B", 1, 0);
        var c = b.AddChild("C", 0, 2);
        var other = new SceneObject("Other") { LocalPosition = new Vector3(10, 10, 0) };
        // Steps build on one another. Moving the root by 5 gives (6, 2); turning B makes C's
        // offset (-2, 0), so 6 - 2 = 4; scaling the root by 2 gives 5 + 2 * (1 - 2) = 3; setting B
        // at the origin leaves 2 * -2 = -4 and B's local x at -2.5. Under the unscaled new parent
        // that x gives 10 - 2.5 - 2 = 5.5, then -4.5 with the parent at the origin, then -3.5 with
        // the shorter offset.
        var steps = new (string what, Action change, Vector3 expected)[]
        {
            ("start", () => { }, new Vector3(1, 2, 0)),
            ("root moves", () => a.LocalPosition = new Vector3(5, 0, 0), new Vector3(6, 2, 0)),
            ("middle turns", () => b.LocalRotation = Angles.FromZ(90), new Vector3(4, 0, 0)),
            ("root scales", () => a.LocalScale = new Vector3(2, 2, 1), new Vector3(3, 0, 0)),
            ("world position set", () => b.Position = Vector3.Zero, new Vector3(-4, 0, 0)),
            ("re-parented keeping local", () => b.SetParent(other, keepWorld: false), new Vector3(5.5f, 10, 0)),
            ("new parent moves", () => other.LocalPosition = Vector3.Zero, new Vector3(-4.5f, 0, 0)),
            ("leaf moves", () => c.LocalPosition = new Vector3(0, 1, 0), new Vector3(-3.5f, 0, 0)),
        };
        foreach (var (what, change, expected) in steps)
        {
            _ = c.Position;
            change();
            Assert.True(Vector3.Distance(expected, c.Position) < 1e-4f, $"{what}: expected {expected}, got {c.Position}");
        }
    }

    [Fact]
    public void Parenting_under_an_inactive_object_switches_the_child_off_and_a_template_child_joins_the_scene()
    {
        var j = new Journal();
        SceneObject off = null!, on = null!;
        Probe p = null!;
        using var w = new World(s =>
        {
            off = s.CreateObject("Off");
            off.SetActive(false);
            on = s.CreateObject("On");
            p = s.CreateObject("P").Add(new Probe { Journal = j, Id = "p" });
        });
        w.Frames(1);
        p.Object.SetParent(off);
        Assert.False(p.IsActiveAndEnabled);
        // No frame runs between the move and this check, so the disabled step is taken within
        // SetParent itself.
        Assert.Equal("p.disabled", j.Lines[^1]);

        // Has no scene until it is put under an object that has one, which also brings its create
        // step, again without a frame.
        var loose = new SceneObject("Loose");
        loose.Add(new Probe { Journal = j, Id = "l" });
        loose.SetParent(on);
        Assert.Same(w.Scene, loose.Scene);
        Assert.Contains("l.create", j.Lines);
    }

    private sealed class SceneCounter : Component
    {
        /// <summary>
        /// Static, so it outlives each scene and adds up over the whole test run; the test compares
        /// with a value read beforehand and not with 0.
        /// </summary>
        public static int Builds;
        /// <summary>
        /// Stays -1 until the load is asked for, then holds the number of frames in which the
        /// loader found it unfinished.
        /// </summary>
        public int LoadsWaited = -1;
        protected internal override void OnCreate() => Builds++;

        public IEnumerator LoadDungeon()
        {
            yield return Wait.Seconds(0.1f);
            var load = Host.LoadSceneInBackground(1);
            LoadsWaited = 0;
            // Counts before it yields, so the frame that asks for the load already makes it 1.
            while (!load.IsDone) { LoadsWaited++; yield return null; }
            LoadsWaited = -100; // never reached: the scene that waited is gone by then
        }

        public void LeaveAtOnce()
        {
            // Asked from within a frame, the swap waits for the frame's end, so the next lines
            // still run in the old scene and store its index, 1.
            Host.LoadScene("BossFight");
            Prefs.SetInt("left", Scene.Index); // the scene is intact until the frame ends
            Destroy(Object);
        }
    }

    [Fact]
    public void Scenes_load_at_once_or_in_the_background_rebuilding_objects_while_statics_survive()
    {
        var dir = Directory.CreateTempSubdirectory("uc-scenes-").FullName;
        try
        {
            var host = new Host(new HostOptions { DataDir = dir });
            host.Scenes.Register(0, "Menu", s => s.CreateObject("Menu").AddComponent<SceneCounter>());
            host.Scenes.Register(1, "Dungeon", s => s.CreateObject("Dungeon").AddComponent<SceneCounter>());
            host.Scenes.Register(2, "BossFight", s => s.CreateObject("Arena").AddComponent<SceneCounter>());
            int builds = SceneCounter.Builds;

            var menu = host.LoadScene(0);
            var first = menu.FindComponent<SceneCounter>()!;
            host.Step(0.02f);
            first.StartRoutine(nameof(SceneCounter.LoadDungeon));
            host.Run(5, 0.02f); // the load is asked for in frame 6
            Assert.Same(menu, host.Scene);
            Assert.Equal(1, first.LoadsWaited);
            host.Run(1, 0.02f); // the old scene runs one more frame, then the new one replaces it

            Assert.Equal(1, host.Scene!.Index);
            Assert.Equal(2, first.LoadsWaited); // the loader saw the load not yet done in both frames
            Assert.False(SceneObject.Exists(first.Object));
            var dungeon = host.Scene.FindComponent<SceneCounter>()!;
            Assert.NotSame(first, dungeon);
            Assert.Equal(builds + 2, SceneCounter.Builds);

            host.Step(0.02f);
            dungeon.CallLater(nameof(SceneCounter.LeaveAtOnce), 0f);
            host.Step(0.02f);
            Assert.Equal(2, host.Scene.Index);
            Assert.Equal("BossFight", host.Scene.Name);
            Assert.Equal(1, host.Prefs.GetInt("left"));
            Assert.Equal(builds + 3, SceneCounter.Builds);

            // An unknown index or name fails at the call and not later when the scene would be
            // swapped.
            Assert.Throws<ArgumentException>(() => host.LoadSceneInBackground(7));
            Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
