/*
 * Checks how game settings are loaded, corrected and saved, and that one of them, screen shake,
 * takes effect in a running level. The file tests share one pattern: write or save a settings file
 * in a temporary folder, load it into a fresh GameSettings, and compare the result with the
 * defaults or with the values set. GameLog instances are passed to Load where the number of
 * reported problems matters. The last test needs no file of its own and drives a real dungeon
 * scene instead.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// folder and starts with no settings file in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("uc-settings-").FullName;
    private string File_ => Path.Combine(dir, GameSettings.FileName);
    /// <summary>
    /// A file that is still held open makes the delete throw IOException. That is swallowed so that
    /// cleanup can't turn a passing test red.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void Every_setting_survives_a_save_and_a_load_and_no_temp_file_is_left()
    {
        // No file exists yet, so this load yields the defaults and the changes below are the only
        // differences.
        var s = GameSettings.Load(File_);
        var map = new ActionMap();
        s.ApplyBindings(map);
        Assert.Null(s.Rebind(map, GameControls.Swap, Key.G));
        Assert.Null(s.Rebind(map, GameControls.Zoom, Key.X));
        Assert.Null(s.RebindPad(map, GameControls.Map, PadButton.RightStickPress));
        // The negative X must survive as it is: a window on a monitor left of the main one has
        // such a position. Only sizes are refused when negative, as the test of wrong values shows
        // with a width of -5.
        s.Fullscreen = true;
        (s.WindowWidth, s.WindowHeight, s.WindowX, s.WindowY) = (1600, 900, -1200, 40);
        s.UiScale = 1.2f;
        s.ScreenShake = false;
        s.Language = "en";
        s.TelegramUrl = "https://t.me/elsewhere";
        s.Save();

        var back = GameSettings.Load(File_);
        // Comparing the JSON text covers whatever ToJson writes, so a newly added setting is
        // compared too, though only a changed value proves that it is really read back.
        Assert.Equal(s.ToJson().ToJsonString(), back.ToJson().ToJsonString());
        var map2 = new ActionMap();
        back.ApplyBindings(map2);
        // Action was never rebound, so its E shows that defaults still apply beside the two loaded
        // overrides.
        Assert.Equal((Key.G, Key.X, Key.E), (map2.Find(GameControls.Swap)!.Key, map2.Find(GameControls.Zoom)!.Key, map2.Find(GameControls.Action)!.Key));
        Assert.Equal(PadButton.RightStickPress, map2.Find(GameControls.Map)!.Pad);
        // The whole folder listing is compared, so a leftover file of any name fails the test.
        Assert.Equal(new[] { GameSettings.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));

        // Moving a key back to its default keeps the file to what differs.
        Assert.Null(back.Rebind(map2, GameControls.Swap, Key.F));
        // There is no Save call between the rebind and this load, so Rebind has to write the file
        // by itself.
        Assert.False(GameSettings.Load(File_).Keys.ContainsKey(GameControls.Swap));
    }

    /// <summary>
    /// The rows cover a truncated object, valid JSON whose root is an array rather than an object,
    /// control characters that are no JSON, and an empty file. Each must count as damage to the
    /// whole file, not as a set of single wrong values.
    /// </summary>
    [Theory]
    [InlineData("{ \"fullscreen\": tru")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_with_one_log_line_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(File_, content);
        var log = new GameLog(50);
        var s = GameSettings.Load(File_, log);
        Assert.Equal(new GameSettings().ToJson().ToJsonString(), s.ToJson().ToJsonString());
        Assert.Single(log.Recent, l => l.Contains("settings", StringComparison.Ordinal) && l.Contains("is damaged", StringComparison.Ordinal));
        // The bad file is moved, not copied: its own name must be free again, and the full text
        // must be found under the name ending in the damaged suffix.
        Assert.False(File.Exists(File_));
        var aside = Assert.Single(Directory.GetFiles(dir, GameSettings.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        s.Save(); // and the next save writes a good file again
        Assert.True(File.Exists(File_));
    }

    [Theory]
    [InlineData("uk_UA.UTF-8", null, null, "uk")]
    [InlineData("en_US.UTF-8", null, null, "en")]
    [InlineData("C.UTF-8", null, null, "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("en_US.UTF-8", "uk_UA.UTF-8", null, "uk")] // LC_MESSAGES before LANG
    [InlineData("uk_UA.UTF-8", "uk_UA.UTF-8", "de_DE.UTF-8", "en")] // LC_ALL before both
    [InlineData("en_US.UTF-8", "", "uk", "uk")] // an empty variable counts as unset
    public void A_first_launch_speaks_the_system_s_language(string? lang, string? messages, string? all, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        // The variables come through a lookup function, so the test never changes the real
        // environment of the process. In the row with LC_ALL set to de_DE, the result is "en"
        // although both other variables say Ukrainian: an unsupported language ends the search and
        // doesn't pass it on to the next variable.
        var system = GameSettings.SystemLanguage(n => env.GetValueOrDefault(n));
        Assert.Equal(expected, system);
        Assert.Equal(expected, GameSettings.Load(File_, systemLanguage: system).Language);

        // Once the file names a language, the system's no longer matters.
        var s = GameSettings.Load(File_, systemLanguage: system);
        // The language opposite to the system's is chosen, so a match after the reload can only
        // have come from the file.
        s.Language = expected == "uk" ? "en" : "uk";
        s.Save();
        Assert.Equal(s.Language, GameSettings.Load(File_, systemLanguage: system).Language);
    }

    [Fact]
    public void Wrong_values_fall_back_one_by_one_and_a_hand_made_key_collision_is_dropped()
    {
        // Good and bad entries are mixed on purpose. "NoSuchKey" and "Nope" name no input, "dance"
        // is no action, and zoom, screenShake, windowX and instagramUrl are valid and must get
        // through untouched.
        File.WriteAllText(File_, """
            { "keys": { "swap": "E", "zoom": "X", "pause": "K", "fire": "NoSuchKey", "dance": "J" },
              "pads": { "swap": "Y", "zoom": "LeftStickPress", "move_up": "A", "map": "B", "card1": "Nope", "fire": "DpadUp", "pause": "X" },
              "uiScale": 9, "language": "fr", "screenShake": false, "windowWidth": -5, "windowX": 300,
              "googlePlayUrl": "javascript:alert(1)", "instagramUrl": "https://example.org/me" }
            """);
        var log = new GameLog(50);
        var s = GameSettings.Load(File_, log);
        Assert.Equal(new Dictionary<string, Key> { [GameControls.Zoom] = Key.X }, s.Keys); // swap onto E collides with the action
        // Y is the ultimate's; moving, pausing, back and the d-pad stay as they are.
        Assert.Equal(new Dictionary<string, PadButton> { [GameControls.Zoom] = PadButton.LeftStickPress }, s.Pads);
        // Here uiScale 9 falls back to 1, "fr" to "uk" because no system language is passed to
        // Load, and the width of -5 to null, while windowX keeps its 300.
        Assert.Equal((1f, "uk", false, (int?)null, (int?)300), (s.UiScale, s.Language, s.ScreenShake, s.WindowWidth, s.WindowX));
        Assert.Equal(GameSettings.DefaultGooglePlay, s.GooglePlayUrl);
        Assert.Equal("https://example.org/me", s.InstagramUrl);
        // One line per value that was corrected, naming it.
        string[] corrected = { "keys.swap ", "keys.pause ", "keys.fire ", "keys.dance ", "pads.swap ", "pads.move_up ", "pads.map ", "pads.card1 ",
            "pads.fire ", "pads.pause ", "uiScale ", "language ", "windowWidth ", "googlePlayUrl " };
        // The leading colon and the trailing space pin down the whole name, so a longer name that
        // merely begins the same way can't match.
        foreach (var key in corrected) Assert.Single(log.Recent, l => l.Contains(": " + key, StringComparison.Ordinal));
        // Four keys, six pads and four other values make 14 lines. The equal count proves that no
        // valid entry was reported.
        Assert.Equal(corrected.Length, log.Recent.Count);
        // A file with wrong values stays in place, unlike one that can't be parsed, which is moved
        // aside.
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public void Screen_shake_switched_off_skips_the_camera_shake()
    {
        using var g = TestWorld.Game(2);
        var scene = g.Load(SceneIds.Dungeon);
        var cam = CameraEffects.MainCameraObject(scene)!.GetComponent<AnimationController>()!;
        // The off case runs first, while the camera has not yet entered the shake state. In the
        // other order, a shake still playing could make the check for its absence fail.
        GameSettings.Of(g.Host).ScreenShake = false;
        CameraEffects.SetTrigger(scene, CameraEffects.Shake);
        g.Host.Step(1 / 60f);
        Assert.NotEqual("big_shake", cam.CurrentState);
        GameSettings.Of(g.Host).ScreenShake = true;
        CameraEffects.SetTrigger(scene, CameraEffects.Shake);
        // The trigger only changes the state when the host steps, so one frame is needed before
        // the state is read. The scene is not reloaded, which shows that the setting works at
        // once.
        g.Host.Step(1 / 60f);
        Assert.Equal("big_shake", cam.CurrentState);
    }
}
