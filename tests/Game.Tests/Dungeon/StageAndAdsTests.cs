/*
 * Checks the look of a stage, the ad card and the start of a new run. A saved stage travels from
 * Preferences into Levelnfo.level[0, 0], and ChangeColorOfLocation then switches its children to
 * match, so a stage must be stored before the world loads. The look tests mostly use small
 * hand-built scenes, while tests that need menus, texts or a grown dungeon run the whole game
 * through MenuTests.Game. Time moves only when a test steps the host, so the order of stepping and
 * asserting is part of each check.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

public sealed class StageLookTests
{
    /// <summary>A level controller with its run position, and a look object with children in the given states.</summary>
    private static TestWorld World(bool[] childStates, Action<Preferences>? saved = null)
    {
        return new TestWorld(s =>
        {
            // The controller and its run position share one object and are linked by hand through
            // Info; the look has to find this controller by itself.
            var gm = s.CreateObject("GameManager");
            var info = gm.Add(new Levelnfo());
            gm.Add(new GameManager { Info = info, levelType = LevelType.boss });
            var looks = s.CreateObject("Looks");
            for (int i = 0; i < childStates.Length; i++) looks.AddChild("Look" + i).SetActive(childStates[i]);
            looks.Add(new ChangeColorOfLocation());
        }, before: saved);
    }

    /// <summary>
    /// Reads each child's own switch in child order, so a parent's state cannot hide a difference.
    /// </summary>
    private static bool[] States(TestWorld w)
    {
        var looks = w.Scene.Roots.First(r => r.Name == "Looks");
        return Enumerable.Range(0, looks.ChildCount).Select(i => looks.GetChild(i).ActiveSelf).ToArray();
    }

    /// <summary>
    /// Stage n shows child n - 1 and hides the rest: stage 3 of four children lights the third.
    /// Stages 0 and 4 match none of three children, so all go dark, while null stores no key and
    /// leaves the states alone.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { false, true, true }, new[] { false, true, true })] // a new run keeps the scene's states
    [InlineData(null, new[] { true, false, false }, new[] { true, false, false })]
    [InlineData(1, new[] { false, true, true }, new[] { true, false, false })]
    [InlineData(2, new[] { true, false, false }, new[] { false, true, false })]
    [InlineData(3, new[] { true, true, true, true }, new[] { false, false, true, false })]
    [InlineData(4, new[] { true, false, false }, new[] { false, false, false })]
    [InlineData(0, new[] { true, false, false }, new[] { false, false, false })]
    public void Only_the_saved_stage_look_shows(int? stage, bool[] before, bool[] after)
    {
        // A null stage passes no callback, which keeps the key absent; that is a different case
        // from a stored 0.
        using var w = World(before, stage is { } s ? p => p.SetInt(Keys.Stage, s) : null);
        // A stored stage past the last is mended on load; the look's own rule still meets one that reaches it.
        if (stage is { } raw) w.Find<Levelnfo>().level[0, 0] = raw;
        // The look makes its choice during this step, so the level has to be overwritten before
        // it.
        w.Step();
        Assert.Equal(after, States(w));
        Assert.NotNull(w.Find<ChangeColorOfLocation>().gameManager);
    }

    [Fact]
    public void Without_a_level_controller_a_saved_run_leaves_the_looks_as_they_are()
    {
        // A folder with a unique name keeps this test's preferences apart from those of tests
        // running beside it.
        var dir = Path.Combine(Path.GetTempPath(), "undercroft-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = new Preferences(Path.Combine(dir, "prefs.json"));
        prefs.SetInt(Keys.Stage, 2);
        // The world opens its own preferences from dataDir, so the stage must be on disk before
        // the world is created.
        prefs.Save();
        using var w = new TestWorld(s =>
        {
            // Stage 2 would light Look1 if a controller were present; the unchanged pair shows
            // that the saved value alone does nothing.
            var looks = s.CreateObject("Looks");
            looks.AddChild("Look0");
            looks.AddChild("Look1").SetActive(false);
            looks.Add(new ChangeColorOfLocation());
        }, dataDir: dir);
        w.Step();
        Assert.Equal(new[] { true, false }, States(w));
    }

    [Fact]
    public void A_background_spot_places_one_of_its_pieces_where_it_stands()
    {
        var pieces = new[] { new SceneObject("A"), new SceneObject("B"), new SceneObject("C") };
        using var w = new TestWorld(s =>
        {
            // Every spot gets its own position, so each copy can be traced back to the spot that
            // placed it.
            for (int i = 0; i < 12; i++)
                s.CreateObject("Spot" + i, new System.Numerics.Vector3(i * 3, -i, 0)).Add(new BackgroundTiles { backgroundSprites = pieces });
            // A spot without pieces must neither fail nor add a copy, which the exact count of 12
            // confirms.
            s.CreateObject("Empty").Add(new BackgroundTiles());
        });
        w.Step();
        var copies = w.Scene.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal)).ToList();
        Assert.Equal(12, copies.Count);
        for (int i = 0; i < 12; i++) Assert.Contains(copies, c => c.Position == new System.Numerics.Vector3(i * 3, -i, 0));
        // The piece is picked at random. With even, independent picks, twelve equal ones out of
        // three would come up about once in 177,000 runs (3 / 3^12).
        Assert.True(copies.Select(c => c.Name).Distinct().Count() > 1);
    }

    /// <summary>
    /// Without a save the dungeon shows the same first look as stage 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void Every_room_corridor_and_light_of_the_dungeon_wears_the_saved_stage(int? stage, int shown)
    {
        using var g = MenuTests.Game(p => { if (stage is { } s) { p.SetInt(Keys.Stage, s); p.SetInt(Keys.Level, 1); } });
        g.Load(SceneIds.Dungeon);
        // 240 frames of 1/60 s make four seconds of game time.
        g.Host.Run(240, 1f / 60f); // the level has grown
        var looks = g.Scene.All<ChangeColorOfLocation>();
        // Guards the loop below, which would pass without checking anything if the level had not
        // grown.
        Assert.True(looks.Count > 10);
        foreach (var look in looks)
        {
            // An inactive look may not have run yet, so its children can still be in their
            // template states.
            if (!look.Object.ActiveInHierarchy) continue;
            for (int i = 0; i < 3; i++) Assert.Equal(i == shown, look.Object.GetChild(i).ActiveSelf);
        }
        // The three looks really differ: floors change colour, not just a name.
        var room = g.Scene.Find(Names.MainRoom)!.FindChild("Picture")!;
        var pictures = Enumerable.Range(0, 3).Select(i => room.GetChild(i).GetComponent<SpriteView>()!.Picture!).ToArray();
        // Compares one pixel near the middle: half the array reaches the middle row and half a
        // width its centre. In a 4 by 4 picture that is 8 + 2 = 10, row 2, column 2.
        Assert.Equal(3, pictures.Select(p => p.Pixels[p.Pixels.Length / 2 + p.Width / 2]).Distinct().Count());
    }
}

public sealed class AdCardTests
{
    [Fact]
    public void The_game_stands_still_under_the_card_and_moves_on_when_it_ends()
    {
        using var world = new TestWorld(s => s.CreateObject("Ads").AddComponent<RewardedAds>());
        world.Step();
        var host = world.Host;
        // Goes straight to the ads service, so the pause is shown to come from the host and not
        // from the RewardedAds component.
        host.Ads.Show(RewardedAds.RewardedPlacement);
        double before = host.Time.Elapsed;
        int frames = world.Scene.FrameCount;
        // Half the card's time passes here and a full card's time below, 1.5 lengths together, so
        // the card ends with time left for the scene to move again.
        world.Seconds(host.Ads.CardSeconds * 0.5f);
        Assert.Equal(frames, world.Scene.FrameCount);
        Assert.Equal(before, host.Time.Elapsed);
        world.Seconds(host.Ads.CardSeconds);
        Assert.Null(host.Ads.Showing);
        Assert.True(world.Scene.FrameCount > frames);
        Assert.False(host.Log.Contains("skip ads")); // it ran out, nobody skipped
    }

    [Fact]
    public void The_ads_manager_starts_the_service_out_of_test_mode_and_shows_any_placement_once_ready()
    {
        // Nothing in this scene starts the ads service, so the request must end as a log entry
        // with no card.
        using var world = new TestWorld(s => s.CreateObject("Empty"));
        AdsManager.ShowAdsVideo(world.Host, RewardedAds.InterstitialPlacement);
        Assert.True(world.Host.Log.Contains("not ready"));
        Assert.Null(world.Host.Ads.Showing);

        using var menu = MenuTests.Game();
        menu.Load(SceneIds.Menu);
        // A single frame of the menu is enough for its ads manager to start the service.
        menu.Host.Run(1, 0.05f);
        Assert.True(menu.Host.Ads.Initialized);
        Assert.False(menu.Host.Ads.TestMode);
        AdsManager.ShowAdsVideo(menu.Host, RewardedAds.InterstitialPlacement);
        Assert.Equal(RewardedAds.InterstitialPlacement, menu.Host.Ads.Showing);
        menu.Host.Ads.Skip();
        Assert.Null(menu.Host.Ads.Showing);
    }

    [Fact]
    public void The_card_has_a_look_of_the_game_in_both_languages()
    {
        using var g = MenuTests.Game();
        var card = g.Host.Ads.Creative!;
        Assert.NotEmpty(card.Frames);
        foreach (var language in TextContent.Languages)
        {
            g.Host.Texts.Language = language;
            foreach (var key in new[] { card.TitleKey, card.CaptionKey, card.SkipKey, card.CountdownKey })
            {
                Assert.True(g.Host.Texts.Has(language, key), $"{language}: {key}");
                Assert.DoesNotContain("_Android", g.Host.Texts[key]);
            }
        }
        // The loop leaves whichever language came last, so the language is set again before an
        // exact text is compared.
        g.Host.Texts.Language = TextContent.Ukrainian;
        Assert.Equal("Пропустити", g.Host.Texts[card.SkipKey]);
    }
}

/// <summary>A whole new game from the menu, as a player's keys would start it.</summary>
public sealed class NewRunTests
{
    [Fact]
    public void Enter_starts_a_new_game_two_presses_skip_the_intro_and_level_1_1_begins()
    {
        using var g = MenuTests.Game();
        var host = g.Host;
        g.Load(SceneIds.Menu);
        var ui = new WidgetInput();
        // Plays one frame with the keys held. Widgets read the input before the scene steps, and
        // the release comes after both, so each call with a key counts as a new press.
        void Frame(params Key[] keys)
        {
            foreach (var k in keys) host.Input.SetKey(k, true);
            ui.Process(host.Scene!, host.Input);
            host.Step(1f / 60f);
            foreach (var k in keys) host.Input.SetKey(k, false);
        }
        for (int i = 0; i < 10; i++) Frame();
        Frame(Key.Enter); // "Нова гра": no save, so the intro plays
        var intro = host.Scene!.All<IntroComics>().Single();
        Assert.True(intro.Object.ActiveSelf);
        // Two seconds of idle frames show that the intro waits this long before its first panel.
        for (int i = 0; i < 120; i++) Frame();
        Assert.False(intro.comicsImages[0].ActiveSelf); // still before its first panel
        Frame(Key.Escape);
        // A frame without keys separates the two presses, so the second Escape is seen as new and
        // not as the first one still held.
        Frame();
        Frame(Key.Escape);
        Assert.True(host.Scene!.All<Menu_UI_Manager>().Single().loadingScreen!.ActiveSelf);
        // Loading takes a varying number of frames, so this waits for the scene change and fails
        // after 200.
        Assert.True(host.RunUntil(() => host.Scene!.Index == SceneIds.Dungeon, 200));
        host.Run(3);
        var gm = host.Scene!.FindComponent<GameManager>()!;
        Assert.Equal("1-1", gm.levelIndicator!.Text);
        Assert.Equal((1, 1), (gm.Info!.level[0, 0], gm.Info.level[0, 1]));
        Assert.Empty(host.Log.Errors);
    }
}
