using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game.Content;

/// <summary>The main menu scene.</summary>
public static class MenuScene
{
    public static void Build(Scene s)
    {
        var host = s.Host;
        host.Time.TimeScale = 1f;
        var cam = s.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Add(new CameraView { Background = Palette.Void });
        s.CreateObject(Names.Music).Add(new SoundSource { Group = host.Mixer.Music, Volume = 0.45f, Clip = Music.MenuTheme, Loop = true });

        var canvas = s.CreateObject("Canvas");
        var menu = canvas.Add(new MenuStandIn());
        var centre = new Vector2(0.5f, 0.5f);
        Kit.Label(canvas, "Title", "UNDERCROFT", centre, new Vector2(0, -170), new Vector2(900, 100), 84, colour: Palette.Yellow);
        Kit.Label(canvas, "Subtitle", host.Texts["menu.subtitle"], centre, new Vector2(0, -100), new Vector2(700, 40), 26, colour: Palette.LightGrey);
        SavedRun.Check(host.Prefs, host.Log, GameScenes.LevelsPerStage);
        bool saved = host.Prefs.HasKey(Keys.Stage);
        var cont = Kit.Button(canvas, "Continue",
            saved ? host.Texts.Format("menu.continue_at", host.Prefs.GetInt(Keys.Stage), Math.Max(1, host.Prefs.GetInt(Keys.Level))) : host.Texts["menu.continue"],
            centre, new Vector2(0, 10), new Vector2(320, 60), menu.Continue, Key.Enter);
        cont.Usable = saved;
        var newGame = Kit.Button(canvas, "NewGame", host.Texts["menu.new_game"], centre, new Vector2(0, 90), new Vector2(320, 60), menu.NewGame, saved ? Key.None : Key.Enter);
        // Keys and pads start on the game's way in, not on the settings corner.
        cont.FocusFirst = saved;
        newGame.FocusFirst = !saved;
        var settings = SettingsContent.Build(canvas);
        Kit.Button(canvas, "Settings", host.Texts["settings.open"], new Vector2(1, 0), new Vector2(-150, 50), new Vector2(240, 52), settings.Open);
        canvas.Add(new CatalogueLabels { prefixes = new[] { "menu.", "settings." } });
        var loading = canvas.AddChild("Loading");
        Kit.Backdrop(loading, "Dim", Palette.Void, 300);
        Kit.Label(loading, "Text", host.Texts["menu.loading"], centre, Vector2.Zero, new Vector2(600, 60), 40, colour: Palette.LightGrey, order: 301);
        loading.SetActive(false);
        menu.loadingScreen = loading;
        var portrait = s.CreateObject("Hero", new Vector3(0, -5.2f, 0));
        Kit.Sprite(portrait, Art.PlayerIdle(0), Sorting.Character);
        portrait.LocalScale = new Vector3(3, 3, 1);
        SaveNoticeContent.Build(s);
    }
}
