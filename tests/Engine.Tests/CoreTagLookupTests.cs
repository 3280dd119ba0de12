namespace Undercroft.Engine.Tests;

/// <summary>
/// Tag look-ups answer from the scene's tag lists, and objects keep their activity in the hierarchy;
/// both must give what a walk over the roots gives, in the same order, whatever happened to the tree.
/// </summary>
public class CoreTagLookupTests
{
    private static readonly string[] TagNames = { "Untagged", "Enemy", "Bullet", "Box" };

    /// <summary>
    /// The look-up as a plain walk of the tree: active, not waiting for destruction, depth first.
    /// Activity is worked out along the walk, and each object's own (kept) answer must agree.
    /// </summary>
    private static List<SceneObject> Walk(Scene s, string tag)
    {
        var found = new List<SceneObject>();
        void Visit(SceneObject o, bool parentActive)
        {
            bool active = parentActive && o.ActiveSelf;
            Assert.True(active == o.ActiveInHierarchy, $"{o} says active {o.ActiveInHierarchy}, its chain says {active}");
            if (active && !o.DestroyPending && o.Tag == tag) found.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i), active);
        }
        foreach (var r in s.Roots) Visit(r, true);
        return found;
    }

    private static void AssertSameAsWalk(Scene s, string when)
    {
        foreach (var tag in TagNames)
        {
            var expected = Walk(s, tag);
            var got = new List<SceneObject>();
            s.FindAllWithTag(tag, got);
            Assert.True(expected.SequenceEqual(got), $"{when}: '{tag}' gave [{string.Join(", ", got)}], the walk [{string.Join(", ", expected)}]");
            Assert.Same(expected.FirstOrDefault(), s.FindWithTag(tag));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Look_ups_follow_every_change_of_the_tree_in_walk_order(int seed)
    {
        var rng = new Random(seed);
        var template = new SceneObject("Template") { Tag = "Box" };
        template.AddChild("TKid").Tag = "Enemy";
        template.AddChild("TKid2").AddChild("TGrand").Tag = "Bullet";
        var off = template.AddChild("TOff");
        off.AddChild("TOffKid").Tag = "Enemy";
        off.SetActive(false); // copies arrive with a switched-off branch
        var spare = new SceneObject("Spare"); // a parent outside any scene
        int made = 0;

        using var w = new World(s =>
        {
            for (int i = 0; i < 6; i++) s.CreateObject("R" + made++).Tag = TagNames[i % TagNames.Length];
        });
        var scene = w.Scene;
        AssertSameAsWalk(scene, "built");

        List<SceneObject> Live()
        {
            var all = new List<SceneObject>();
            void Visit(SceneObject o) { all.Add(o); for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i)); }
            foreach (var r in scene.Roots) Visit(r);
            return all;
        }

        for (int step = 0; step < 400; step++)
        {
            var live = Live();
            var any = live.Count > 0 ? live[rng.Next(live.Count)] : null;
            string what;
            switch (rng.Next(10))
            {
                case 0:
                    var parent = any is not null && rng.Next(2) == 0 ? any : null;
                    var o = scene.CreateObject("N" + made++, default, parent);
                    o.Tag = TagNames[rng.Next(TagNames.Length)];
                    what = $"created {o} under {parent}";
                    break;
                case 1:
                    if (any is null) continue;
                    any.Tag = TagNames[rng.Next(TagNames.Length)];
                    what = $"retagged {any} as {any.Tag}";
                    break;
                case 2:
                    if (any is null) continue;
                    var to = live[rng.Next(live.Count)];
                    if (to == any || to.IsDescendantOf(any)) to = null!;
                    any.SetParent(to);
                    what = $"moved {any} under {to}";
                    break;
                case 3:
                    if (any is null) continue;
                    any.SetActive(!any.ActiveSelf);
                    what = $"switched {any} to {any.ActiveSelf}";
                    break;
                case 4:
                    if (any is null) continue;
                    scene.Destroy(any);
                    what = $"destroyed {any}";
                    break;
                case 5:
                    var under = any is not null && rng.Next(2) == 0 ? any : null;
                    var copy = scene.Instantiate(template, default, System.Numerics.Quaternion.Identity, under);
                    what = $"copied the template as {copy} under {under}";
                    break;
                case 6:
                    if (any is null) continue;
                    any.SetParent(any.Parent is null ? null : any.Parent); // a no-op move
                    var first = scene.Roots[0];
                    first.SetParent(null); // not moved either: already a root
                    what = "no-op moves";
                    break;
                case 7:
                    // Out of the tree under a parent in no scene, and later back.
                    if (any is null || rng.Next(4) != 0) continue;
                    any.SetParent(spare);
                    what = $"moved {any} out of the scene";
                    AssertSameAsWalk(scene, what);
                    any.SetParent(live[0] == any || live[0].IsDescendantOf(any) ? null : live[0]);
                    what = $"moved {any} back under {any.Parent}";
                    break;
                default:
                    w.Frames(1);
                    what = "a frame";
                    break;
            }
            AssertSameAsWalk(scene, $"step {step}, {what}");
        }
    }

    private sealed class AsksOnDestroyed : Component
    {
        public List<string> Seen = new();
        public SceneObject? Rescue, RescueTo;
        protected internal override void OnDestroyed()
        {
            var found = new List<SceneObject>();
            Scene.FindAllWithTag("Enemy", found);
            Seen.AddRange(found.Select(o => o.Name));
            Rescue?.SetParent(RescueTo); // taken out of the doomed tree before its turn comes
        }
    }

    [Fact]
    public void While_objects_are_being_destroyed_a_look_up_sees_the_tree_as_it_stands()
    {
        AsksOnDestroyed asker = null!;
        SceneObject doomed = null!;
        using var w = new World(s =>
        {
            doomed = s.CreateObject("Doomed");
            doomed.AddChild("DoomedKid").Tag = "Enemy";     // the pending mark is on the parent only
            asker = doomed.AddChild("Asker").Add(new AsksOnDestroyed());
            var late = doomed.AddChild("Late");
            late.Tag = "Enemy";
            var stays = s.CreateObject("Stays");
            stays.Tag = "Enemy";
            asker.Rescue = late;
            asker.RescueTo = stays;
        });
        var found = new List<SceneObject>();
        w.Scene.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { "DoomedKid", "Late", "Stays" }, found.Select(o => o.Name));

        w.Scene.Destroy(doomed);
        found.Clear();
        w.Scene.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { "DoomedKid", "Late", "Stays" }, found.Select(o => o.Name)); // only the marked object is left out
        w.Frames(1);

        Assert.Equal(new[] { "DoomedKid", "Late", "Stays" }, asker.Seen); // the kid is still in the tree while it goes
        Assert.Same(w.Scene.Find("Stays"), w.Scene.FindWithTag("Enemy"));
        found.Clear();
        w.Scene.FindAllWithTag("Enemy", found);
        Assert.Equal(new[] { "Stays", "Late" }, found.Select(o => o.Name)); // the rescued one, now under Stays
        Assert.True(SceneObject.Exists(asker.Rescue));
    }

    /// <summary>
    /// The look-up of the widgets that take input gives what the look-up of all widgets gives, kept
    /// to those kinds, in the same order, as components come, go and are switched off.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_interactive_widgets_come_in_the_widget_look_up_s_order(int seed)
    {
        var rng = new Random(seed);
        using var w = new World(_ => { });
        var scene = w.Scene;
        var objects = new List<SceneObject>();
        Widget Make(int kind) => kind switch
        {
            0 => new ButtonWidget(),
            1 => new SliderWidget(),
            2 => new Stick(),
            3 => new ImageWidget(),
            _ => new TextLabel(),
        };
        for (int step = 0; step < 300; step++)
        {
            switch (rng.Next(6))
            {
                case 0 or 1:
                    var o = objects.Count > 0 && rng.Next(3) == 0 ? objects[rng.Next(objects.Count)].AddChild("W" + step) : scene.CreateObject("W" + step);
                    o.Add(Make(rng.Next(5)));
                    objects.Add(o);
                    break;
                case 2 when objects.Count > 0:
                    scene.Destroy(objects[rng.Next(objects.Count)]);
                    break;
                case 3 when objects.Count > 0:
                    var t = objects[rng.Next(objects.Count)];
                    t.SetActive(!t.ActiveSelf);
                    break;
                case 4 when objects.Count > 0:
                    objects[rng.Next(objects.Count)].Add(Make(rng.Next(5))); // a second widget on one object
                    break;
                default:
                    w.Frames(1);
                    objects.RemoveAll(x => !SceneObject.Exists(x));
                    break;
            }
            var all = new List<Widget>();
            scene.FindComponents(all);
            var expected = all.Where(x => x is ButtonWidget or SliderWidget or Stick).Cast<Component>().ToList();
            var interactive = new List<InteractiveWidget>();
            scene.FindComponents(interactive);
            var got = interactive.Cast<Component>().ToList();
            Assert.Equal(expected, got);
        }
    }
}

