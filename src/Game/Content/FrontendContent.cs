namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;

/// <summary>
/// Scene data of the front end: the intro and outro comics with their panels, photos, subtitles,
/// skip prompt and credits; the volume sliders and the volume re-application every scene holds;
/// and the ad card's look.
/// </summary>
public static class FrontendContent
{
    /// <summary>Where the comics are staged, far from anything else the scene shows.</summary>
    public static readonly Vector3 IntroSpot = new(1000, 0, 0), OutroSpot = new(2000, 0, 0);
    /// <summary>Panel size in world units, and the grid step between panels.</summary>
    public const float PanelW = ComicArt.PanelW / 16f, PanelH = ComicArt.PanelH / 16f, GridX = PanelW + 0.6f, GridY = PanelH + 0.6f;
    public const float ComicCameraSize = 6.8f;
    /// <summary>Credits: blocks wait above the outro's view and scroll down to y = -1, below it.</summary>
    public const float CreditsStartY = 19.5f, CreditsSpeed = 2.5f, OutroViewY = 9f;

    /// <summary>Slider positions the scene starts with before any level is stored.</summary>
    public const float AuthoredMaster = 1f, AuthoredMusic = 0.7f, AuthoredSfx = 1f;
    /// <summary>The slider's floor: 0 would be minus infinity decibels; this is the mixer's silence (-80 dB).</summary>
    public const float SliderFloor = 0.0001f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 1f);

    public static readonly (string parameter, string label, float authored)[] VolumeSliders =
    {
        (AudioMixer.MasterVolume, "menu.volume_master", AuthoredMaster),
        (AudioMixer.MusicVolume, "menu.volume_music", AuthoredMusic),
        (AudioMixer.SfxVolume, "menu.volume_sfx", AuthoredSfx),
    };

    /// <summary>The ad card's look, given to the host's ad service.</summary>
    public static void InstallAdCard(Host host) => host.Ads.Creative = new AdCreative
    {
        TitleKey = "ads.title", CaptionKey = "ads.caption", SkipKey = "ads.skip", CountdownKey = "ads.countdown",
        Frames = ComicArt.AdFrames, FrameSeconds = 0.3f,
    };

    /// <summary>
    /// What the front end adds to a playable scene: the stored volume levels, the pause panel's
    /// sliders, the stage's lighting, and in the boss fight the outro (returned, for the last boss).
    /// </summary>
    public static OutroComics? DressLevel(Scene s, Hud hud, bool bossFight)
    {
        VolumeKeepers(s);
        PauseSliders(hud.PausePanel, s.Host);
        var light = StageLooks.Lighting(s);
        return bossFight ? Outro(s, hud.Canvas, light) : null;
    }

    /// <summary>
    /// Scenes that open straight on a comic, to watch it: the menu with its intro playing, and the
    /// boss fight with its outro playing (the run's save is left as it is).
    /// </summary>
    public static void RegisterComicScenes(Host host, int introIndex, int outroIndex)
    {
        host.Scenes.Register(introIndex, "Intro", s =>
        {
            MenuScene.Build(s, demo: false);
            s.FindComponent<Menu_UI_Manager>()?.StartComics?.SetActive(true);
        });
        host.Scenes.Register(outroIndex, "Outro", s =>
        {
            host.Scenes.Get(SceneIds.BossFight).build(s);
            OutroComics.Begin(s);
        });
    }

    // ----- volume -----

    /// <summary>One <see cref="VolumeInst"/> per exposed level, so every scene starts with the stored levels.</summary>
    public static void VolumeKeepers(Scene s)
    {
        var o = s.CreateObject("Volume");
        foreach (var (parameter, _, authored) in VolumeSliders)
        {
            // A level never stored is its slider's authored one, so the mix does not change when the panel first opens.
            if (!s.Host.Prefs.HasKey(parameter)) s.Host.Mixer.SetFloat(parameter, Decibels.FromLinear(authored));
            o.Add(new VolumeInst { volumeParameter = parameter, mixer = s.Host.Mixer });
        }
    }

    /// <summary>Three labelled sliders in a column; each stores its level when the panel holding it closes.</summary>
    public static void Sliders(SceneObject parent, Host host, Vector2 anchor, Vector2 topOffset, int order)
    {
        for (int i = 0; i < VolumeSliders.Length; i++)
        {
            var (parameter, label, authored) = VolumeSliders[i];
            var at = topOffset + new Vector2(0, i * 62);
            Kit.Label(parent, "Label_" + parameter, host.Texts[label], anchor, at, new Vector2(300, 26), 20, TextAlign.Left, Palette.LightGrey, order);
            var o = parent.AddChild("Slider_" + parameter);
            var slider = o.Add(new SliderWidget
            {
                Anchor = anchor, Offset = at + new Vector2(0, 30), Size = new Vector2(300, 16), Min = SliderFloor, Max = 1,
                SortingOrder = order, Color = i == 1 ? Palette.Cyan : Palette.Purple,
            });
            slider.SetWithoutNotify(authored);
            o.Add(new Volume_Control { volumeParameter = parameter, musicMixer = host.Mixer, musicSlider = slider });
        }
    }

    /// <summary>The pause panel's volume sliders, beside its buttons.</summary>
    public static void PauseSliders(SceneObject pausePanel, Host host)
    {
        var box = pausePanel.AddChild("Volume");
        Kit.Image(box, "Frame", Art.Frame(Rgba.Hex(0x241c34)), Centre, new Vector2(380, 30), new Vector2(340, 250), order: 201);
        Kit.Label(box, "Title", host.Texts["pause.volume"], Centre, new Vector2(380, -70), new Vector2(300, 30), 24, colour: Palette.Yellow, order: 202);
        Sliders(box, host, Centre, new Vector2(380, -35), 203);
    }

    // ----- comic pieces -----

    /// <summary>Panels pop in and fade away on "Exit".</summary>
    private static readonly AnimationGraph PanelGraph = new AnimationGraph()
        .State("enter", new AnimationClip("enter", 0.45f, loop: false)
        {
            Scale = t => new Vector2(0.82f + 0.18f * Ease(t)),
            Color = t => Rgba.White.WithAlpha(Ease(t)),
        })
        .State("shown", new AnimationClip("shown", 1f) { Scale = _ => Vector2.One, Color = _ => Rgba.White })
        .State("exit", new AnimationClip("exit", 0.6f, loop: false)
        {
            Scale = t => new Vector2(1 + 0.08f * t),
            Color = t => Rgba.White.WithAlpha(1 - t),
        })
        .After("enter", "shown")
        .Go(null, "exit", Condition.Trigger("Exit"));

    private static float Ease(float t) => 1 - (1 - t) * (1 - t);

    private static SceneObject Panel(SceneObject parent, string name, Picture picture, Vector2 at, Vector2 size, float turn = 0)
    {
        var o = parent.AddChild(name, at.X, at.Y);
        if (turn != 0) o.LocalRotation = Angles.FromZ(turn);
        var art = o.AddChild("Art");
        art.Add(new SpriteView { Picture = picture, Size = size, SortingOrder = Sorting.WorldUi });
        o.Add(new AnimationController { Graph = PanelGraph, Look = art });
        o.SetActive(false);
        return o;
    }

    /// <summary>Six places in a 3 × 2 grid; a row of two sits centred under a row of three.</summary>
    private static Vector2 GridSpot(int index, int inChapter)
    {
        int row = index / 3, col = index % 3;
        int inRow = row == 0 ? Math.Min(3, inChapter) : inChapter - 3;
        float x = (col - (inRow - 1) / 2f) * GridX;
        return new Vector2(x, row == 0 ? GridY / 2 : -GridY / 2);
    }

    private static CameraView ComicCamera(SceneObject root, float y)
    {
        var cam = root.AddChild("ComicCamera", 0, y);
        return cam.Add(new CameraView { OrthographicSize = ComicCameraSize, Background = Rgba.Hex(0x0c0a12), IsMain = false });
    }

    private static (TextLabel subtitles, SceneObject prompt) Captions(SceneObject root, Host host)
    {
        var canvas = root.AddChild("ComicCanvas");
        var band = Kit.Image(canvas, "Band", Art.Solid(Rgba.White), Bottom, new Vector2(0, -52), new Vector2(Widget.ReferenceWidth + 8, 104), Rgba.Black.WithAlpha(0.72f), order: 400).Object;
        var subtitles = Kit.Label(canvas, "Subtitles", "", Bottom, new Vector2(0, -52), new Vector2(1100, 90), 28, colour: Palette.White, order: 401);
        subtitles.WordWrap = true;
        canvas.Add(new BandBehindText { label = subtitles, band = band });
        band.SetActive(false);
        var prompt = Kit.Label(canvas, "SkipPrompt", host.Texts["comics.skip_prompt"], new Vector2(1, 0), new Vector2(-220, 34), new Vector2(400, 40), 22, colour: Palette.Yellow, order: 402).Object;
        prompt.SetActive(false);
        return (subtitles, prompt);
    }

    /// <summary>A dark sheet behind the panels; its controller turns it to the colours of memory on "active".</summary>
    private static SceneObject Backdrop(SceneObject root, string name, float y, Rgba night, Rgba memory)
    {
        var stage = root.AddChild(name, 0, y);
        stage.Add(new SpriteView { Picture = Art.Solid(Rgba.White), Size = new Vector2(60, 30), SortingOrder = Sorting.WorldUi - 5, Color = night });
        stage.Add(new AnimationController
        {
            Graph = new AnimationGraph()
                .State("night", new AnimationClip("night", 1f) { Color = _ => night })
                .State("memories", new AnimationClip("memories", 2f, loop: false) { Color = t => Rgba.Lerp(night, memory, t) })
                .Go("night", "memories", Condition.Trigger("active")),
        });
        return stage;
    }

    // ----- the intro -----

    /// <summary>
    /// The intro, inactive: activating it plays the comic. <paramref name="hide"/> is what it hides
    /// while it plays (the menu's buttons).
    /// </summary>
    public static IntroComics Intro(Scene s, Menu_UI_Manager manager, params SceneObject[] hide)
    {
        var host = s.Host;
        var root = s.CreateObject("IntroComics", IntroSpot);
        var cam = ComicCamera(root, 0);
        var stage = Backdrop(root, "Stage", 0, Rgba.Hex(0x0c0a12), Rgba.Hex(0x2a2018));
        var comics = stage.AddChild("Comics", 0, 0.45f); // clear of the subtitle band
        var panels = new SceneObject[ComicArt.IntroPanels];
        for (int i = 0; i < panels.Length; i++)
        {
            bool first = i < 6;
            var spot = GridSpot(first ? i : i - 6, first ? 6 : 5);
            panels[i] = Panel(comics, "Panel_" + i, ComicArt.IntroPanel(i), spot, new Vector2(PanelW, PanelH));
        }
        var photos = new SceneObject[ComicArt.Photos];
        for (int i = 0; i < photos.Length; i++)
            photos[i] = Panel(root, "Photo_" + i, ComicArt.Photo(i), new Vector2(i == 0 ? -4.6f : 4.6f, 0.6f), new Vector2(6.3f, 7.35f), i == 0 ? 6 : -5);
        var logo = root.AddChild("Logo");
        Kit.Label(logo, "Title", "UNDERCROFT", new Vector2(0, 0), new Vector2(120, 30), new Vector2(220, 36), 24, colour: Palette.Yellow.WithAlpha(0.8f), order: 402);
        var (subtitles, prompt) = Captions(root, host);

        var intro = root.Add(new IntroComics
        {
            comics = comics, subtitles = subtitles, manager = manager, comicsImages = panels, photos = photos, logo = logo,
        });
        root.Add(new AnimationController { Graph = new AnimationGraph().State("play", new AnimationClip("play", 1f)) });
        root.Add(new ComicSkip { prompt = prompt });
        root.Add(new ComicStage { hide = hide, view = cam });
        // The menu's music stops as the intro starts; the intro brings its own.
        root.Add(new SoundSource { Group = host.Mixer.Music, Volume = Music.SourceVolume });
        root.Add(new MusicOnStart { tracks = new[] { Music.ComicTheme } });
        root.SetActive(false);
        return intro;
    }

    // ----- the outro -----

    /// <summary>The outro of the boss fight, inactive until the last boss's death starts it.</summary>
    public static OutroComics Outro(Scene s, params SceneObject[] hide)
    {
        var host = s.Host;
        var root = s.CreateObject("OutroComics", OutroSpot);
        var cam = ComicCamera(root, OutroViewY);
        Backdrop(root, "Stage", OutroViewY, Rgba.Hex(0x0c0a12), Rgba.Hex(0x0c0a12));
        var comics = root.AddChild("Comics", 0, OutroViewY + 0.4f);
        var panels = new SceneObject[ComicArt.OutroPanels];
        for (int i = 0; i < panels.Length; i++)
            panels[i] = Panel(comics, "Panel_" + i, ComicArt.OutroPanel(i), GridSpot(i, 6), new Vector2(PanelW, PanelH));
        var (subtitles, prompt) = Captions(root, host);

        var titlesRoot = root.AddChild("Titles");
        var blocks = new SceneObject[ComicTexts.CreditBlocks];
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = titlesRoot.AddChild("Block_" + i, 0, CreditsStartY);
            var label = b.Add(new TextLabel
            {
                Text = host.Texts[ComicTexts.CreditKey(i)], Size = new Vector2(1000, 220), FontSize = i == 0 ? 54 : 30,
                Color = i == 0 ? Palette.Yellow : Palette.White, SortingOrder = 390, WordWrap = true,
            });
            b.Add(new PinToWorld { widget = label });
            blocks[i] = b;
        }
        titlesRoot.SetActive(false);

        var outro = root.Add(new OutroComics
        {
            comics = comics, subtitles = subtitles, comicsImages = panels, titles_ = titlesRoot, titles = blocks, speed = CreditsSpeed, delay = 2f,
        });
        // "Close" fades the strip for three seconds, as long as the last line shows, then the credits roll.
        root.Add(new AnimationController
        {
            Graph = new AnimationGraph()
                .State("play", new AnimationClip("play", 1f))
                .State("closing", new AnimationClip("closing", 3f, loop: false).WithEvent(2.999f, nameof(OutroComics.StartTitles)))
                .State("credits", new AnimationClip("credits", 1f))
                .Go("play", "closing", Condition.Trigger("Close"))
                .After("closing", "credits"),
        });
        root.Add(new OutroExit { outro = outro, pause = 1.5f });
        root.Add(new ComicSkip { prompt = prompt });
        root.Add(new ComicStage { hide = hide, view = cam, benchThePlayer = true });
        root.SetActive(false);
        return outro;
    }
}
