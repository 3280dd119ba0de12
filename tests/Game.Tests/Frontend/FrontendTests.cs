/*
 * Runs the real menu, its settings and links, the volume sliders and the pause panel through the
 * headless host. Tests fill the saved store through MenuTests.Game, load a scene, run a few frames
 * so its components start, and then press buttons or move sliders directly. The store must be
 * filled before the load, because the menu and the mixer levels are set from it. MenuTests also
 * supplies the frame time and world that other test classes use, and SceneLists.All finds
 * components on closed panels. PauseVolumeTests.Paused does the same for a dungeon with the pause
 * menu open.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>The real menu scene, its panels, the loading path and the intro, through the headless host.</summary>
public sealed class MenuTests
{
    /// <summary>A frame time that sums exactly, so timetable moments land on frames.</summary>
    public const float Dt = 0.25f;

    /// <summary>The game's scenes in a fresh data folder, with a saved run written before the menu loads.</summary>
    public static TestWorld Game(Action<Preferences>? saved = null)
    {
        // No scene is loaded at this point, so whatever the callback stores is there when the test
        // calls Load.
        var g = TestWorld.Game();
        saved?.Invoke(g.Host.Prefs);
        return g;
    }

    /// <summary>
    /// Valid only while the menu scene is loaded; elsewhere the search finds nothing and the result
    /// is null despite the exclamation mark.
    /// </summary>
    public static Menu_UI_Manager Menu(TestWorld g) => g.Scene.FindComponent<Menu_UI_Manager>()!;

    private static void SaveAt(Preferences p, int stage, int level)
    {
        p.SetInt(Keys.Stage, stage);
        p.SetInt(Keys.Level, level);
    }

    /// <summary>
    /// A level of -1 in a row means the level key is not written at all, which differs from storing
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, "", false)]
    [InlineData(true, 2, 3, "(2-3)", true)]
    [InlineData(true, 1, 1, "(1-1)", true)]
    [InlineData(true, 3, -1, "(3-1)", true)] // "Stage" without "Level": the level reads as the first, not 0
    public void The_continue_button_shows_the_saved_stage_and_level_and_works_only_with_a_save(bool save, int stage, int level, string caption, bool usable)
    {
        using var g = Game(p => { if (save) { p.SetInt(Keys.Stage, stage); if (level >= 0) p.SetInt(Keys.Level, level); } });
        g.Load(SceneIds.Menu);
        g.Host.Run(2, Dt);
        var menu = Menu(g);
        Assert.Equal(caption, menu.loadBtnText!.Text);
        Assert.Equal(usable, menu.loadBtn!.Usable);
        // Click reports whether the button acted, so an unusable button must return false.
        Assert.Equal(usable, menu.loadBtn.Click());
    }

    /// <summary>
    /// Reads each key as an integer, a float and a string, so a change of value or of stored type
    /// alters the snapshot.
    /// </summary>
    private static Dictionary<string, string> Snapshot(Preferences p) =>
        p.Keys.ToDictionary(k => k, k => $"{p.GetInt(k)}|{p.GetFloat(k)}|{p.GetString(k)}");

    [Fact]
    public void New_game_with_a_save_asks_first_and_changes_nothing_and_no_hides_the_question()
    {
        using var g = Game(p => { SaveAt(p, 2, 1); p.SetInt(Keys.Ads, 2); p.SetFloat(Keys.MusicVolume, -12f); });
        g.Load(SceneIds.Menu);
        g.Host.Run(2, Dt);
        var menu = Menu(g);
        // Taken after the menu has started, so the comparison covers only what the new-game button
        // does.
        var before = Snapshot(g.Host.Prefs);

        menu.StartNewGame();
        // Twenty frames are five seconds, longer than the loading wait, so a load started by
        // mistake would show in the scene index.
        g.Host.Run(20, Dt);
        Assert.True(menu.areUSure!.ActiveSelf);
        Assert.False(menu.StartComics!.ActiveSelf);
        Assert.NotNull(g.Scene.Find(Names.Music)); // the menu music plays on
        Assert.False(menu.loadingScreen!.ActiveSelf);
        Assert.Equal(SceneIds.Menu, g.Scene.Index);
        Assert.Equal(before, Snapshot(g.Host.Prefs));

        menu.NotSureNewGame();
        Assert.False(menu.areUSure.ActiveSelf);
    }

    [Fact]
    public void New_game_without_a_save_stops_the_menu_music_and_plays_the_intro_over_a_hidden_menu()
    {
        using var g = Game();
        g.Load(SceneIds.Menu);
        g.Host.Run(2, Dt);
        var menu = Menu(g);
        // The source is fetched before the new game starts, because its object is switched off
        // afterwards and is checked through this reference.
        var music = g.Scene.Find(Names.Music)!.GetComponent<SoundSource>()!;
        Assert.True(music.IsPlaying);

        menu.StartNewGame();
        g.Host.Run(1, Dt);
        Assert.False(music.Object.ActiveSelf);
        Assert.False(music.IsPlaying);
        Assert.True(menu.StartComics!.ActiveSelf);
        Assert.False(menu.areUSure!.ActiveSelf);
        Assert.Null(g.Scene.Find("Canvas")); // the menu's buttons are out of reach while the comic plays
        var view = CameraView.Main(g.Scene)!;
        // The main view now sits under the comic, so the comic is what the player sees.
        Assert.True(view.Object.IsDescendantOf(menu.StartComics));
    }

    /// <summary>
    /// Closing a volume panel stores its level, so leaving the menu with the panel open could write
    /// a volume back after the wipe. The test moves a slider, wipes, and checks that the store has
    /// no volume key once the dungeon is loaded.
    /// </summary>
    [Fact]
    public void Load_new_game_wipes_the_store_volume_levels_included_even_with_the_settings_open()
    {
        using var g = Game(p =>
        {
            SaveAt(p, 2, 2);
            p.SetInt(Keys.HasWeaponsSaved, 1);
            p.SetFloat(AudioMixer.MasterVolume, -6f);
            p.SetFloat(AudioMixer.MusicVolume, -20f);
        });
        g.Load(SceneIds.Menu);
        g.Host.Run(2, Dt);
        var menu = Menu(g);
        menu.MainButton();
        // One second for the panel to open and its sliders to start.
        g.Host.Run(4, Dt);
        var music = g.Scene.All<Volume_Control>().First(v => v.volumeParameter == AudioMixer.MusicVolume);
        music.musicSlider!.Value = 0.5f; // moved while the panel is open

        menu.LoadNewGame();
        // The wipe is immediate; it does not wait for the scene change.
        Assert.Empty(g.Host.Prefs.Keys);
        Assert.True(g.Host.RunUntil(() => g.Scene.Index == SceneIds.Dungeon, 40, Dt));
        Assert.False(g.Host.Prefs.HasKey(AudioMixer.MusicVolume));
        Assert.False(g.Host.Prefs.HasKey(AudioMixer.MasterVolume));
        Assert.False(g.Host.Prefs.HasKey(Keys.Stage));

        // The next visit to the menu finds the sliders where the scene puts them.
        g.Load(SceneIds.Menu);
        g.Host.Run(1, Dt);
        Menu(g).MainButton();
        g.Host.Run(4, Dt);
        var again = g.Scene.All<Volume_Control>().First(v => v.volumeParameter == AudioMixer.MusicVolume);
        // With nothing stored, the slider keeps its authored place, not the 0.5 set before the
        // wipe.
        Assert.Equal(FrontendContent.AuthoredMusic, again.musicSlider!.Value, 4);
    }

    /// <summary>
    /// The names select the action in the test below. Indices 0 and 1 passed to LoadScene are the
    /// menu's own numbering, mapped to the dungeon and the boss fight.
    /// </summary>
    public static IEnumerable<object[]> Loads() => new[]
    {
        new object[] { "continue", SceneIds.Dungeon },
        new object[] { "new", SceneIds.Dungeon },
        new object[] { "scene 0", SceneIds.Dungeon },
        new object[] { "scene 1", SceneIds.BossFight },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void The_next_scene_loads_two_seconds_after_the_loading_screen_shows_never_sooner(string how, int scene)
    {
        using var g = Game(p => SaveAt(p, 1, 2));
        g.Load(SceneIds.Menu);
        // Frames of 0.05 s are used here because a quarter second would be too coarse to bound a
        // two-second wait closely.
        g.Host.Run(2, 0.05f);
        var menu = Menu(g);
        Action go = how switch
        {
            "continue" => menu.LoadGame,
            "new" => menu.LoadNewGame,
            "scene 0" => () => menu.LoadScene(0),
            _ => () => menu.LoadScene(1),
        };
        go();
        Assert.True(menu.loadingScreen!.ActiveSelf);
        go(); // a second press changes nothing
        // Nothing has stepped since the first press, so this is still the moment the loading
        // screen appeared.
        double shown = g.Host.Time.Elapsed;
        while (g.Scene.Index == SceneIds.Menu)
        {
            g.Host.Step(0.05f);
            // The small allowance absorbs the rounding of summed 0.05 s frames, which cannot be
            // represented exactly.
            Assert.True(g.Scene.Index == SceneIds.Menu || g.Host.Time.Elapsed - shown >= 2 - 1e-4, $"loaded after {g.Host.Time.Elapsed - shown:0.00} s");
            // The upper bound leaves about four frames after the two seconds and also ends the
            // loop if the load does not come.
            Assert.True(g.Host.Time.Elapsed - shown < 2.2, "the load never came");
        }
        Assert.Equal(scene, g.Scene.Index);
    }

    /// <summary>
    /// The button goes dead at each switch and comes back when the slide ends, so quick presses
    /// cannot reverse a panel in motion. The test covers opening and closing.
    /// </summary>
    [Fact]
    public void The_main_button_is_dead_from_each_switch_until_the_panel_animation_hands_it_back()
    {
        using var g = Game();
        g.Load(SceneIds.Menu);
        g.Host.Run(2, 0.05f);
        var menu = Menu(g);
        var panel = g.Scene.Roots.First(r => r.Name == "Canvas").FindChild("MenuPanel")!;

        Assert.True(menu.MainBtn!.Click());
        Assert.True(menu.isOpened);
        Assert.False(menu.MainBtn.Click()); // a quick second press does nothing
        Assert.True(menu.isOpened);
        // After 0.1 s the slide is still running; the six frames below bring it to 0.4 s, when the
        // button must be usable again.
        g.Host.Run(2, 0.05f);
        Assert.True(panel.ActiveSelf); // sliding in
        Assert.False(menu.MainBtn.Usable);
        g.Host.Run(6, 0.05f);
        Assert.True(menu.MainBtn.Usable);

        Assert.True(menu.MainBtn.Click());
        Assert.False(menu.isOpened);
        Assert.False(menu.MainBtn.Usable);
        g.Host.Run(10, 0.05f);
        Assert.True(menu.MainBtn.Usable);
        // The panel is switched off only once it has slid out, together with the button's return.
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The rows cover no settings at all, three web addresses that must come through unchanged with
    /// their query, and three values that must give way to the defaults.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, MenuLinks.DefaultInstagram, MenuLinks.DefaultTelegram, MenuLinks.DefaultGooglePlay)]
    [InlineData("https://example.org/a", "http://example.org/t", "https://example.org/g?hl=en", "https://example.org/a", "http://example.org/t", "https://example.org/g?hl=en")]
    [InlineData("file:///etc/passwd", "javascript:alert(1)", "https://x.org/$(reboot) now", MenuLinks.DefaultInstagram, MenuLinks.DefaultTelegram, MenuLinks.DefaultGooglePlay)]
    public void The_link_buttons_open_their_settings_and_unsafe_settings_keep_the_defaults(string? i, string? t, string? gp, string wantI, string wantT, string wantG)
    {
        using var g = Game();
        // The opener only records addresses, so the test starts no browser and can compare them in
        // the order of the clicks.
        var opener = new LoggingUrlOpener();
        g.Host.UrlOpener = opener;
        g.Load(SceneIds.Menu);
        var menu = Menu(g);
        menu.links = MenuLinks.From(i, t, gp);
        menu.LoadInst(); menu.LoadTelegram(); menu.LoadGooglePlay();
        Assert.Equal(new[] { wantI, wantT, wantG }, opener.Opened);
        Assert.All(opener.Opened, u => Assert.True(WebUrl.IsWebUrl(u)));
        Assert.Contains("hl=en", MenuLinks.DefaultGooglePlay);
        Assert.Contains("gl=US", MenuLinks.DefaultGooglePlay);
    }
}

public sealed class VolumeTests
{
    /// <summary>
    /// The level is 20 times the base-10 logarithm of the position: 0.1 gives 20 * -1 = -20 dB and
    /// 0.0001 gives -80 dB. The test then follows a slider move into the mixer at once, and into
    /// the store only when the panel closes.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    public void Slider_positions_and_decibels_convert_both_ways_and_reach_the_mixer(float position, float db)
    {
        Assert.Equal(db, Volume_Control.ToDecibels(position), 3);
        Assert.Equal(position, Volume_Control.ToPosition(db), 4);

        using var world = new TestWorld(s =>
        {
            var o = s.CreateObject("Slider");
            var slider = o.Add(new SliderWidget { Min = FrontendContent.SliderFloor, Max = 1 });
            // Set without notifying, so the starting position does not count as a move by the
            // player.
            slider.SetWithoutNotify(1);
            o.Add(new Volume_Control { musicSlider = slider });
        });
        // The control needs its start step before slider moves reach it.
        world.Step();
        var control = world.Find<Volume_Control>();
        control.musicSlider!.Value = position;
        Assert.True(world.Host.Mixer.GetFloat(AudioMixer.MusicVolume, out var applied));
        Assert.Equal(db, applied, 3);
        Assert.Equal(db, control._volumeValue, 3);
        Assert.False(world.Host.Prefs.HasKey(AudioMixer.MusicVolume)); // moving stores nothing
        // Deactivating the object is what stores the level, so this stands in for closing the
        // panel.
        control.Object.SetActive(false); // the panel closes
        Assert.Equal(db, world.Host.Prefs.GetFloat(AudioMixer.MusicVolume), 3);
    }

    /// <summary>
    /// A stored -20 dB puts the slider at 0.1. For values that are not finite the slider stays at
    /// its authored 0.7, and the mixer gets 20 * log10(0.7), about -3.098 dB.
    /// </summary>
    [Theory]
    [InlineData(-20f, 0.1f, -20f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(float.NaN, 0.7f, -3.098f)]             // not a number: as if absent, the slider's own place
    [InlineData(float.PositiveInfinity, 0.7f, -3.098f)]
    [InlineData(float.NegativeInfinity, 0.7f, -3.098f)]
    public void Opening_the_panel_puts_the_slider_at_the_stored_level_and_the_mixer_follows(float stored, float position, float db)
    {
        using var g = MenuTests.Game(p => p.SetFloat(AudioMixer.MusicVolume, stored));
        g.Load(SceneIds.Menu);
        g.Host.Run(1, MenuTests.Dt);
        MenuTests.Menu(g).MainButton();
        g.Host.Run(2, MenuTests.Dt);
        var control = g.Scene.All<Volume_Control>().First(v => v.volumeParameter == AudioMixer.MusicVolume);
        Assert.Equal(position, control.musicSlider!.Value, 4);
        Assert.True(g.Host.Mixer.GetFloat(AudioMixer.MusicVolume, out var applied));
        Assert.Equal(db, applied, 2);
    }

    /// <summary>
    /// Levels are applied on loading each scene, whether or not a volume panel is opened there.
    /// </summary>
    [Fact]
    public void Every_scene_reapplies_the_stored_levels_and_a_broken_one_leaves_the_mixer_alone()
    {
        foreach (int scene in new[] { SceneIds.Menu, SceneIds.Dungeon, SceneIds.BossFight })
        {
            using var g = MenuTests.Game(p =>
            {
                p.SetFloat(AudioMixer.MasterVolume, -10f);
                p.SetFloat(AudioMixer.SfxVolume, float.NaN);
            });
            // A known level is set beforehand, so it shows whether the stored NaN was skipped: the
            // mixer must still read -3 afterwards.
            g.Host.Mixer.SetFloat(AudioMixer.SfxVolume, -3f);
            g.Load(scene);
            g.Host.Run(1, MenuTests.Dt);
            g.Host.Mixer.GetFloat(AudioMixer.MasterVolume, out var master);
            g.Host.Mixer.GetFloat(AudioMixer.SfxVolume, out var sfx);
            Assert.Equal(-10f, master);
            Assert.Equal(-3f, sfx);
        }
    }

    /// <summary>
    /// A control that has not started has not yet read the store, so saving on switch-off would
    /// replace the level with the slider's untouched position.
    /// </summary>
    [Fact]
    public void A_slider_switched_off_before_its_start_writes_nothing_over_the_stored_level()
    {
        using var world = new TestWorld(s =>
        {
            var o = s.CreateObject("Slider");
            var slider = o.Add(new SliderWidget { Min = FrontendContent.SliderFloor, Max = 1 });
            o.Add(new Volume_Control { musicSlider = slider });
        });
        world.Host.Prefs.SetFloat(AudioMixer.MusicVolume, -14f);
        // The constructor has loaded the scene but no frame has run, so this switch-off comes
        // before the control's start.
        world.Find<Volume_Control>().Object.SetActive(false); // before the first frame's start step
        Assert.Equal(-14f, world.Host.Prefs.GetFloat(AudioMixer.MusicVolume));
    }
}

public static class SceneLists
{
    /// <summary>Every component of a type in the scene, shown or hidden.</summary>
    public static List<T> All<T>(this Scene s) where T : class
    {
        var list = new List<T>();
        // Hidden components are included because closed panels are inactive; callers that want
        // only visible ones filter by ActiveInHierarchy.
        s.FindComponents(list, includeInactive: true);
        return list;
    }
}

public sealed class PauseVolumeTests
{
    /// <summary>A dungeon level with the pause menu open.</summary>
    internal static TestWorld Paused(out GameManager gm)
    {
        // The caller owns the returned world and disposes it.
        var g = MenuTests.Game();
        g.Load(SceneIds.Dungeon);
        g.Host.Run(2, 0.05f);
        gm = g.Scene.FindComponent<GameManager>()!;
        gm.OpenPause();
        // These frames run after the pause begins, so the panel's sliders must be able to start
        // while the game is paused.
        g.Host.Run(3, 0.05f);
        return g;
    }

    [Fact]
    public void The_pause_panel_s_sliders_work_while_paused_and_store_when_it_closes()
    {
        using var g = Paused(out var gm);
        // Other volume sliders can exist in the scene on closed panels, so only the visible ones
        // are kept. The order checked next makes index 2 the effects slider.
        var sliders = g.Scene.All<Volume_Control>().Where(v => v.Object.ActiveInHierarchy).ToList();
        Assert.Equal(new[] { AudioMixer.MasterVolume, AudioMixer.MusicVolume, AudioMixer.SfxVolume }, sliders.Select(v => v.volumeParameter));
        sliders[2].musicSlider!.Value = 0.1f;
        Assert.True(g.Host.Mixer.GetFloat(AudioMixer.SfxVolume, out var db));
        Assert.Equal(-20f, db, 3);
        // The move has reached the mixer but not the store; closing the pause panel below writes
        // it.
        Assert.False(g.Host.Prefs.HasKey(AudioMixer.SfxVolume));
        gm.ClosePause();
        g.Host.Run(2, 0.05f);
        Assert.Equal(-20f, g.Host.Prefs.GetFloat(AudioMixer.SfxVolume), 3);
    }
}

public sealed class PanelHintTests
{
    /// <summary>
    /// Only one controls line may show at a time: opening the settings must silence the pause
    /// menu's hint, and closing them must bring the same text back.
    /// </summary>
    [Fact]
    public void The_settings_over_the_pause_menu_show_one_line_of_controls_and_the_pause_menus_comes_back_after()
    {
        using var g = PauseVolumeTests.Paused(out _);
        // A local function, so each call reads the scene afresh. Hints that are hidden or have
        // empty text do not count as lines.
        string[] Lines() => g.Scene.All<Undercroft.Game.Player.PanelHint>().Where(h => h.Object.ActiveInHierarchy).Select(h => h.label!.Text).Where(t => t.Length > 0).ToArray();
        // Assert.Single also returns the one element, which is kept to compare with the line shown
        // after the settings close.
        var pause = Assert.Single(Lines());

        var settings = g.Scene.FindComponent<SettingsPanel>()!;
        settings.Open();
        g.Host.Run(3, 0.05f);
        Assert.Single(Lines());
        settings.Close();
        g.Host.Run(3, 0.05f);
        Assert.Equal(pause, Assert.Single(Lines()));
    }
}
