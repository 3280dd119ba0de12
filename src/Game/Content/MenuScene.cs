namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>
/// The main menu scene: the crypt's door at night, continue (with the saved stage and level) and
/// new game, the slide-out settings panel (volume and the makers' links), the "are you sure" panel,
/// the loading screen and the intro comic that a new game opens with.
/// </summary>
public static class MenuScene
{
    /// <summary>Seconds the panel takes to slide in or out; its animations end by calling SetInteractable.</summary>
    public const float PanelSeconds = 0.3f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f), TopRight = new(1f, 0f);

    /// <summary>closed → opening → open → closing → closed, each switch ending in SetInteractable.</summary>
    public static AnimationGraph PanelGraph() => new AnimationGraph()
        .State("closed", new AnimationClip("closed", 1f))
        .State("opening", new AnimationClip("opening", PanelSeconds, loop: false).WithEvent(PanelSeconds - 0.0001f, nameof(Menu_UI_Manager.SetInteractable)))
        .State("open", new AnimationClip("open", 1f))
        .State("closing", new AnimationClip("closing", PanelSeconds, loop: false).WithEvent(PanelSeconds - 0.0001f, nameof(Menu_UI_Manager.SetInteractable)))
        .Go("closed", "opening", Condition.Trigger("Open"))
        .After("opening", "open")
        .Go("open", "closing", Condition.Trigger("Close"))
        .After("closing", "closed");

    public static void Build(Scene s) => Build(s, demo: GameOptions.Of(s.Host).Autoplay);

    /// <summary>The menu; with <paramref name="demo"/> the menu's demo bot plays it.</summary>
    public static void Build(Scene s, bool demo)
    {
        var host = s.Host;
        var t = host.Texts;
        host.Time.TimeScale = 1f;
        var cam = s.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.Add(new CameraView { Background = Palette.Void, OrthographicSize = 5.625f });
        var backdrop = s.CreateObject("Backdrop");
        Kit.Sprite(backdrop, ComicArt.MenuBackdrop, Sorting.Room);
        var hero = s.CreateObject("Hero", new Vector3(0, -3.6f, 0));
        Kit.Sprite(hero, Art.PlayerIdle(0), Sorting.Character);
        hero.LocalScale = new Vector3(2, 2, 1);

        var music = s.CreateObject(Names.Music);
        music.Add(new SoundSource { Group = host.Mixer.Music, Volume = Music.SourceVolume, Loop = true });
        music.Add(new MusicOnStart { tracks = new[] { Music.MenuTheme } });
        FrontendContent.VolumeKeepers(s);
        s.CreateObject("AdsManager").Add(new AdsManager());

        var menuObj = s.CreateObject("Menu");
        var anim = menuObj.Add(new AnimationController { Graph = PanelGraph() });
        var menu = menuObj.Add(new Menu_UI_Manager());

        var canvas = s.CreateObject("Canvas");
        Kit.Label(canvas, "Title", "UNDERCROFT", Centre, new Vector2(0, -250), new Vector2(600, 90), 80, colour: Palette.Yellow);
        Kit.Label(canvas, "Subtitle", t["menu.subtitle"], Centre, new Vector2(0, -178), new Vector2(640, 40), 26, colour: Palette.LightGrey);
        SavedRun.Check(host.Prefs, host.Log, GameScenes.LevelsPerStage);
        bool saved = host.Prefs.HasKey(Keys.Stage);
        var cont = Kit.Button(canvas, "Continue", t["menu.continue"], Centre, new Vector2(-360, 120), new Vector2(300, 60), menu.LoadGame, saved ? Key.Enter : Key.None);
        var caption = Kit.Label(canvas, "ContinueCaption", "", Centre, new Vector2(-360, 165), new Vector2(300, 30), 24, colour: Palette.Yellow);
        var newGame = Kit.Button(canvas, "NewGame", t["menu.new_game"], Centre, new Vector2(360, 120), new Vector2(300, 60), menu.StartNewGame, saved ? Key.None : Key.Enter);
        // Keys and pads start on the game's way in, not on the settings corner.
        cont.FocusFirst = saved;
        newGame.FocusFirst = !saved;
        var main = Kit.Button(canvas, "MainBtn", t["menu.settings"], TopRight, new Vector2(-118, 40), new Vector2(210, 52), menu.MainButton); // Tab walks the focus, so the panel has no key of its own
        main.MaxUiScale = 1.2f; // grown further it would reach the title
        if (!demo && GameScenes.ControlsOf(host) != Undercroft.Game.Player.Player.ControlType.Mobile)
        {
            // A second player sits down here as well as mid-run.
            var join = Kit.Label(canvas, "JoinLine", "", Centre, new Vector2(0, 318), new Vector2(1000, 32), 22, colour: Palette.LightGrey);
            // The second hero, in its cloak, stands in the doorway beside the first once someone has sat down.
            var hero2 = s.CreateObject("Hero2", new Vector3(1.9f, -3.6f, 0));
            Kit.Sprite(hero2, PlayerContent.Look(Art.PlayerIdle(0), partner: true), Sorting.Character);
            hero2.LocalScale = new Vector3(-2, 2, 1);
            hero2.SetActive(false);
            join.Object.Add(new JoinLine { label = join, waiting = Palette.LightGrey, joined = PartnerContent.Tint, partner = hero2 });
        }

        // The slide-out panel on the right: volume and the makers' pages.
        // The slide-out panel on the right: volume and the makers' pages, over a dim of the menu it
        // covers (the buttons it slides over are out of play until it closes).
        var panel = canvas.AddChild("MenuPanel");
        Kit.Backdrop(panel, "Dim", Palette.Void.WithAlpha(0.6f), 49);
        Kit.Image(panel, "Frame", Art.Frame(Rgba.Hex(0x241c34)), Right, new Vector2(-200, 20), new Vector2(380, 600), Rgba.White.WithAlpha(0.96f), order: 50);
        Kit.Label(panel, "Title", t["menu.settings"], Right, new Vector2(-200, -246), new Vector2(340, 40), 30, colour: Palette.Yellow, order: 51);
        FrontendContent.Sliders(panel, host, Right, new Vector2(-200, -200), 52);
        // Controls, window, language: the full settings panel, below the last slider with room to spare.
        var settings = SettingsContent.Build(canvas);
        Kit.Button(panel, "Settings", t["settings.open"], Right, new Vector2(-200, 20), new Vector2(300, 44), settings.Open, order: 52);
        Kit.Label(panel, "LinksTitle", t["menu.links"], Right, new Vector2(-200, 66), new Vector2(340, 30), 22, colour: Palette.LightGrey, order: 51);
        Kit.Button(panel, "Instagram", t["menu.instagram"], Right, new Vector2(-200, 110), new Vector2(300, 44), menu.LoadInst, order: 52, colour: Palette.MagentaDark);
        Kit.Button(panel, "Telegram", t["menu.telegram"], Right, new Vector2(-200, 160), new Vector2(300, 44), menu.LoadTelegram, order: 52, colour: Palette.CyanDark);
        Kit.Button(panel, "GooglePlay", t["menu.google_play"], Right, new Vector2(-200, 210), new Vector2(300, 44), menu.LoadGooglePlay, order: 52, colour: Palette.GreenDark);
        var close = Kit.Button(panel, "Close", t["menu.close"], Right, new Vector2(-200, 272), new Vector2(200, 44), () => main.Click(), order: 52);
        close.IsBack = true;
        Kit.FitPanel(panel, Right);
        panel.SetActive(false);
        canvas.Add(new CatalogueLabels { prefixes = new[] { "menu.", "settings." } });
        menuObj.Add(new PanelSlide { controller = anim, panel = panel, distance = new Vector2(420, 0), seconds = PanelSeconds });

        // "Are you sure": a new game would end the saved run.
        var sure = canvas.AddChild("AreUSure");
        Kit.Backdrop(sure, "Dim", Rgba.Black.WithAlpha(0.7f), 100);
        Kit.Image(sure, "Frame", Art.Frame(Rgba.Hex(0x241c34)), Centre, Vector2.Zero, new Vector2(560, 260), order: 101);
        Kit.Label(sure, "Title", t["menu.sure_title"], Centre, new Vector2(0, -80), new Vector2(500, 44), 34, colour: Palette.Yellow, order: 102);
        Kit.Label(sure, "Text", t["menu.sure_text"], Centre, new Vector2(0, -25), new Vector2(500, 40), 22, colour: Palette.LightGrey, order: 102);
        Kit.Button(sure, "Yes", t["menu.yes"], Centre, new Vector2(-120, 60), new Vector2(220, 54), menu.LoadNewGame, order: 103, colour: Palette.RedDark);
        var no = Kit.Button(sure, "No", t["menu.no"], Centre, new Vector2(120, 60), new Vector2(180, 54), menu.NotSureNewGame, order: 103);
        no.IsBack = true;
        Kit.FitPanel(sure, Centre);
        sure.SetActive(false);

        // The loading screen stands apart from the menu's buttons, which the intro hides.
        var loadingCanvas = s.CreateObject("LoadingCanvas");
        var loading = loadingCanvas.AddChild("Loading");
        Kit.Backdrop(loading, "Dim", Palette.Void, 500);
        Kit.Label(loading, "Text", t["menu.loading"], Centre, Vector2.Zero, new Vector2(600, 60), 40, colour: Palette.LightGrey, order: 501);
        loading.SetActive(false);

        Kit.FitPanel(canvas, Centre);
        var intro = FrontendContent.Intro(s, menu, canvas);

        menu.MainBtn = main;
        menu.loadingScreen = loading;
        SaveNoticeContent.Build(s);
        menu.areUSure = sure;
        menu.loadBtnText = caption;
        menu.loadBtn = cont;
        menu.StartComics = intro.Object;
        if (demo) s.CreateObject("Autopilot").Add(new Autoplay.MenuAutopilot());
    }
}
