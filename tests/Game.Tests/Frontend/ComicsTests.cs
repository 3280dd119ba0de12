/*
 * Plays the intro comic from the real menu and the outro comic from the real boss fight, and
 * checks when panels, subtitles, photos and credits change. StartIntro and BossFight bring a world
 * to the point where a comic can run, and the caller disposes the world they return. Time moves
 * only when a test steps the host, in frames of 0.25 s, and SecondsUntil turns the wait for a
 * condition into seconds since a fixed start. Waits must therefore follow the order of the
 * timetable, because a moment that has passed cannot be measured again. The credits scroll is
 * tested apart, on a small scene built by hand.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The intro in the real menu and the outro in the real boss fight, on their timetables.</summary>
public sealed class ComicsTests
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frames hit the timetable without drift: 49.75
    /// s is 199 frames.
    /// </summary>
    private const float Dt = MenuTests.Dt;

    private static (TestWorld g, IntroComics intro, Menu_UI_Manager menu) StartIntro()
    {
        var g = MenuTests.Game();
        g.Load(SceneIds.Menu);
        // The menu gets one frame to start before the new game is asked for.
        g.Host.Run(1, Dt);
        var menu = MenuTests.Menu(g);
        menu.StartNewGame();
        g.Host.Step(Dt); // the intro's start step: its timetable begins in this frame
        return (g, menu.StartComics!.GetComponent<IntroComics>()!, menu);
    }

    /// <summary>Seconds from the frame the comic started in to the first frame the condition holds.</summary>
    private static double SecondsUntil(TestWorld g, double start, Func<bool> condition, int maxFrames = 800)
    {
        // The default limit of 800 frames is 200 s of game time, more than the whole intro takes,
        // so running out means the event did not come.
        Assert.True(g.Host.RunUntil(condition, maxFrames, Dt), "never happened");
        return g.Host.Time.Elapsed - start;
    }

    [Fact]
    public void The_intro_opens_on_a_title_card_and_says_how_to_skip_from_its_first_second()
    {
        var (g, intro, _) = StartIntro();
        // The underscore in the deconstruction above is a discard and declares nothing, so the
        // name is free here for the variable that disposes the world.
        using var _ = g;
        var card = intro.Object.FindChild("TitleCard")!;
        var hint = intro.Object.FindChild("ComicCanvas")!.FindChild("SkipHint")!;
        var prompt = intro.Object.FindChild("ComicCanvas")!.FindChild("SkipPrompt")!;
        // Two frames are half a second, well inside the first second and long before the first
        // panel.
        g.Host.Run(2, Dt);
        Assert.True(card.ActiveInHierarchy);
        Assert.True(hint.ActiveInHierarchy);
        Assert.False(intro.comicsImages[0].ActiveSelf); // the timetable still waits its ten seconds

        // A first press swaps the hint for the "press again" prompt; the hint comes back when it lapses.
        intro.Object.GetComponent<ComicSkip>()!.Press();
        g.Host.Run(2, Dt);
        Assert.True(prompt.ActiveInHierarchy);
        Assert.False(hint.ActiveInHierarchy);
        g.Host.Run(20, Dt); // five seconds
        Assert.True(hint.ActiveInHierarchy);

        // The first panel takes the card's place at 10 s.
        Assert.True(g.Host.RunUntil(() => intro.comicsImages[0].ActiveSelf, 800, Dt));
        // The card may take a moment to go once the panel shows, so it gets half a second.
        g.Host.Run(2, Dt);
        Assert.False(card.ActiveInHierarchy);
    }

    /// <summary>
    /// Walks the timetable once from start to end. Each expected number is counted from the same
    /// start, not from the event before it, so 50.75 after 49.75 means one second later.
    /// </summary>
    [Fact]
    public void The_intro_shows_its_panels_photos_and_lines_on_time_and_starts_the_new_game_at_129_75_s()
    {
        var (g, intro, menu) = StartIntro();
        using var _ = g;
        double start = g.Host.Time.Elapsed;
        Assert.True(intro.comicsImages.Length >= 11);
        // A line counts only when its text differs from its own key, so all thirty keys must have
        // real text.
        Assert.Equal(30, Enumerable.Range(1, 30).Count(n => g.Host.Texts[IntroComics.LineKey(n)] != IntroComics.LineKey(n)));

        Assert.Equal(10, SecondsUntil(g, start, () => intro.comicsImages[0].ActiveSelf), 3);
        Assert.Equal(g.Host.Texts[IntroComics.LineKey(1)], intro.subtitles!.Text);
        // The first chapter's six panels go 1 s after the clear at 49.75 s, which also shows the seventh.
        Assert.Equal(49.75, SecondsUntil(g, start, () => intro.comicsImages[6].ActiveSelf), 3);
        // The value is the index of the first panel of the next chapter: panels 0 to 5 leave at
        // this clear and panel 6 stays.
        Assert.Equal(6, intro.lastPictureID);
        // Four frames bring the clock from 49.75 to 50.75 s, so the wait for panel 5 below must
        // find it already gone without another frame.
        g.Host.Run(4, Dt);
        Assert.Equal("exit", intro.comicsImages[0].GetComponent<AnimationController>()!.CurrentState);
        Assert.Equal("shown", intro.comicsImages[6].GetComponent<AnimationController>()!.CurrentState); // shown after the clear, it stays
        Assert.Equal(50.75, SecondsUntil(g, start, () => !intro.comicsImages[5].ActiveSelf), 3);
        Assert.True(intro.comicsImages[6].ActiveSelf);
        Assert.Equal(71.25, SecondsUntil(g, start, () => intro.comicsImages[10].ActiveSelf), 3);
        Assert.Equal(6, intro.lastPictureID); // unchanged until the second clear
        Assert.Equal(75.25, SecondsUntil(g, start, () => !intro.comicsImages[10].ActiveSelf), 3);
        Assert.Equal(11, intro.lastPictureID);

        Assert.Equal(81.25, SecondsUntil(g, start, () => intro.subtitles.Text == g.Host.Texts[IntroComics.LineKey(20)]), 3);
        // The last line checked comes two seconds before the first photo, so no photo may be up
        // yet.
        Assert.All(intro.photos, p => Assert.False(p.ActiveSelf));
        Assert.Equal(83.25, SecondsUntil(g, start, () => intro.photos[0].ActiveSelf), 3);
        Assert.Equal(88.25, SecondsUntil(g, start, () => intro.photos[1].ActiveSelf), 3);
        Assert.Equal(114.75, SecondsUntil(g, start, () => intro.subtitles.Text == ""), 3);

        Assert.False(menu.loadingScreen!.ActiveSelf);
        Assert.Equal(129.75, SecondsUntil(g, start, () => menu.loadingScreen.ActiveSelf), 3);
        // Starting a new game leaves the store empty; nothing of the run is written before the
        // dungeon loads.
        Assert.Empty(g.Host.Prefs.Keys);
        Assert.True(g.Host.RunUntil(() => g.Scene.Index == SceneIds.Dungeon, 20, Dt));
    }

    /// <summary>
    /// With the controller off, the panels must still disappear at the usual 50.75 s, only without
    /// entering their "exit" state.
    /// </summary>
    [Fact]
    public void The_first_chapter_clears_without_its_exit_animations_when_the_intro_has_no_live_controller()
    {
        var (g, intro, _) = StartIntro();
        using var _ = g;
        intro.GetComponent<AnimationController>()!.Enabled = false;
        double start = g.Host.Time.Elapsed;
        // Only the wait matters here, so the result is dropped. Once panel 5 is up, the whole
        // first chapter is on screen and panel 0 can be timed as it leaves.
        SecondsUntil(g, start, () => intro.comicsImages[5].ActiveSelf);
        Assert.Equal(50.75, SecondsUntil(g, start, () => !intro.comicsImages[0].ActiveSelf), 3);
        Assert.All(intro.comicsImages.Take(6), p => Assert.NotEqual("exit", p.GetComponent<AnimationController>()!.CurrentState));
    }

    /// <summary>
    /// One row each for keyboard, mouse and pad. The casts are needed because a bare lambda cannot
    /// be stored in an object array.
    /// </summary>
    public static IEnumerable<object[]> Presses() => new[]
    {
        new object[] { (Action<InputState>)(i => i.SetKey(Key.Escape, true)) },
        new object[] { (Action<InputState>)(i => i.SetMouseButton(0, true)) },
        new object[] { (Action<InputState>)(i => i.SetPadButton(PadButton.A, true)) },
    };

    /// <summary>
    /// Holds the input for one frame and releases it for one, so two calls in a row reach the game
    /// as two separate presses. Each call uses half a second of game time.
    /// </summary>
    private static void Press(TestWorld g, Action<InputState> press)
    {
        press(g.Host.Input);
        g.Host.Step(Dt);
        g.Host.Input.ReleaseAll();
        g.Host.Step(Dt);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_asks_to_skip_and_a_second_one_starts_the_new_game_at_once(Action<InputState> press)
    {
        var (g, intro, menu) = StartIntro();
        using var _ = g;
        var prompt = intro.GetComponent<ComicSkip>()!.prompt!;
        g.Host.Run(8, Dt);
        Press(g, press);
        Assert.True(prompt.ActiveSelf);
        Assert.False(menu.loadingScreen!.ActiveSelf);
        // Twenty-four frames are six seconds, enough for the prompt to lapse.
        g.Host.Run(24, Dt); // the question goes away by itself
        Assert.False(prompt.ActiveSelf);
        // The earlier press no longer counts after the lapse, so two new ones are made.
        Press(g, press);
        Press(g, press);
        Assert.True(menu.loadingScreen.ActiveSelf);
        // Twelve frames are three seconds, which leaves room for the two-second wait behind the
        // loading screen.
        Assert.True(g.Host.RunUntil(() => g.Scene.Index == SceneIds.Dungeon, 12, Dt));
    }

    // ----- the outro -----

    private static (TestWorld g, OutroComics outro) BossFight(int stage = 2, int level = 3)
    {
        // The saved stage and level are written before the scene loads; with the defaults the menu
        // shows them as "(2-3)" at the end of the outro test.
        var g = MenuTests.Game(p => { p.SetInt(Keys.Stage, stage); p.SetInt(Keys.Level, level); });
        g.Load(SceneIds.BossFight);
        g.Host.Run(1, Dt);
        // The outro's object is inactive until it begins, so the search has to include hidden
        // objects. Single also fails if the scene holds more than one.
        var outro = g.Scene.All<OutroComics>().Single();
        return (g, outro);
    }

    /// <summary>
    /// Follows the outro from Begin through its lines and credits and back to the menu, where the
    /// saved run must still be offered.
    /// </summary>
    [Fact]
    public void The_second_boss_starts_the_outro_whose_lines_end_at_50_s_then_credits_log_their_end_and_the_menu_keeps_the_run()
    {
        var (g, outro) = BossFight();
        using var _ = g;
        Assert.False(outro.Object.ActiveSelf);
        Assert.True(outro.comicsImages.Length >= 6);
        Assert.Equal(11, Enumerable.Range(1, 11).Count(n => g.Host.Texts[OutroComics.LineKey(n)] != OutroComics.LineKey(n)));

        Assert.True(OutroComics.Begin(g.Scene));
        g.Host.Step(Dt);
        // The clock is read after the first step because the outro's timetable begins in that
        // frame.
        double start = g.Host.Time.Elapsed;
        Assert.True(CameraView.Main(g.Scene)!.Object.IsDescendantOf(outro.Object));
        Assert.False(g.Scene.All<Player>().Single().Object.ActiveSelf); // off stage: no portal, no harm
        // Two seconds pass, still short of the first line at 3 s, so a camera that zooms by itself
        // would have had time to show it.
        g.Host.Run(8, Dt);
        Assert.Equal(FrontendContent.ComicCameraSize, CameraView.Main(g.Scene)!.OrthographicSize); // nothing zooms the comic
        Assert.Equal(3, SecondsUntil(g, start, () => outro.subtitles!.Text == g.Host.Texts[OutroComics.LineKey(1)]), 3);
        Assert.Equal(47, SecondsUntil(g, start, () => outro.subtitles!.Text == g.Host.Texts[OutroComics.LineKey(11)]), 3);
        Assert.Equal(6, outro.lastPictureID);
        g.Host.Step(Dt);
        Assert.All(outro.comicsImages, p => Assert.Equal("exit", p.GetComponent<AnimationController>()!.CurrentState));
        Assert.Equal(50, SecondsUntil(g, start, () => outro.subtitles!.Text == ""), 3);
        Assert.True(outro.titles_!.ActiveSelf); // the credits start as the lines close

        // Credits run far longer than the lines, hence a limit of 4000 frames, or 1000 s.
        SecondsUntil(g, start, () => g.Host.Log.Contains(OutroComics.CreditsEndLine), 4000);
        // The index has moved past the last block, so it equals the number of blocks.
        Assert.Equal(outro.titles.Length, outro.currentIndex);
        Assert.True(g.Host.RunUntil(() => g.Scene.Index == SceneIds.Menu, 40, Dt));
        g.Host.Run(1, Dt);
        var menu = MenuTests.Menu(g);
        Assert.Equal("(2-3)", menu.loadBtnText!.Text);
        Assert.True(menu.loadBtn!.Usable);
    }

    [Fact]
    public void Only_the_boss_fight_holds_an_outro()
    {
        using var g = MenuTests.Game();
        g.Load(SceneIds.Dungeon);
        Assert.False(OutroComics.Begin(g.Scene));
        g.Load(SceneIds.Menu);
        Assert.False(OutroComics.Begin(g.Scene));
    }

    /// <summary>
    /// The scroll time is the distance to -1 divided by the speed: from 9 at speed 1 it is 10 / 1 =
    /// 10 s, from 4 at speed 2 it is 5 / 2 = 2.5 s. A block that starts at -1 or below needs none.
    /// </summary>
    [Theory]
    [InlineData(9f, 1f, 10f)]   // scrolls for 10 s, then the 2 s pause
    [InlineData(4f, 2f, 2.5f)]
    [InlineData(-1f, 1f, 0f)]   // already out: not moved, only the pause
    [InlineData(-5f, 1f, 0f)]
    public void A_credits_block_scrolls_down_to_minus_one_then_the_pause_passes_before_the_next(float startY, float speed, float scrollSeconds)
    {
        OutroComics outro = null!;
        SceneObject block = null!, second = null!;
        using var world = new TestWorld(s =>
        {
            var root = s.CreateObject("Outro");
            var titles = root.AddChild("Titles");
            block = titles.AddChild("Block", 0, startY);
            // The second block starts below -1, so it adds only its pause and the run stays short.
            second = titles.AddChild("Next", 0, -3);
            // The titles start hidden so that StartTitles is what shows them.
            titles.SetActive(false);
            outro = root.Add(new OutroComics { titles_ = titles, titles = new[] { block, second }, speed = speed, delay = 2f });
        });
        // One frame lets the outro start its own routines, which can then be stopped.
        world.Step(1, Dt);
        outro.StopAllRoutines(); // the subtitle track is not under test here
        // Called as from an animation event of this frame: its first move is this frame's.
        double start = world.Host.Time.Elapsed - Dt;
        outro.StartTitles();
        Assert.True(outro.titles_!.ActiveSelf);
        var times = new List<(double t, float y, int index)>();
        // At most 120 frames, or 30 s, so credits that never end make the test fail instead of
        // hang.
        for (int i = 0; i < 120 && !world.Host.Log.Contains(OutroComics.CreditsEndLine); i++)
        {
            world.Step(1, Dt);
            times.Add((world.Host.Time.Elapsed - start, block.Position.Y, outro.currentIndex));
        }
        // A block starting at -5 must stay at -5 and not be pulled up to -1, so the lower of the
        // two is expected.
        float endY = Math.Min(startY, -1f);
        double reached = startY <= -1 ? 0 : times.First(x => x.y <= -1f + 1e-4f).t;
        Assert.Equal(scrollSeconds, reached, 3);
        Assert.Equal(endY, block.Position.Y, 3);
        Assert.Equal(-3f, second.Position.Y); // already out when its turn came
        // The pause follows within the frame that finds the block out.
        Assert.InRange(times.First(x => x.index == 1).t - reached, 2 - 1e-3, 2 + Dt + 1e-3);
        Assert.True(world.Host.Log.Contains(OutroComics.CreditsEndLine));
        Assert.True(outro.titlesFinished);
    }
}
