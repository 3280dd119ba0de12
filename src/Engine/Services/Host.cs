namespace Undercroft.Engine;

public sealed class HostOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Per-user data folder; null keeps preferences in memory only.</summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; } = true;
    public Action<string>? LogSink { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    /// <summary>"pc" (keyboard and mouse) or "mobile" (on-screen sticks), from --controls.</summary>
    public string Controls { get; set; } = "pc";
    /// <summary>The game plays itself (--autoplay): the playable scenes add their bot.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The language texts fall back to.</summary>
    public string DefaultLanguage { get; init; } = "uk";
}

/// <summary>
/// Owns what outlives a scene (time, random, preferences, log, input, audio, ads) and drives the
/// current scene frame by frame. The desktop program and the tests both run the game through it.
/// </summary>
public sealed class Host
{
    private SceneLoad? pendingLoad;
    private bool stepping;

    public Host(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Log = new GameLog(200, Options.LogSink);
        Random = new GameRandom(Options.Seed);
        Streams = new RandomStreams(Options.Seed);
        Texts = new TextCatalogue(Options.DefaultLanguage);
        DataDir = Options.DataDir;
        Prefs = new Preferences(DataDir is null ? null : Path.Combine(DataDir, "prefs.json"), Log);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
    }

    public HostOptions Options { get; }
    public GameTime Time { get; } = new();
    /// <summary>The general stream (combat, effects, anything without a stream of its own).</summary>
    public GameRandom Random { get; }
    /// <summary>Streams of their own for concerns that must not shift with the rest (level growth).</summary>
    public RandomStreams Streams { get; }
    /// <summary>Every player-facing text, by key, in the chosen language.</summary>
    public TextCatalogue Texts { get; }
    public GameLog Log { get; }
    public Preferences Prefs { get; }
    public InputState Input { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public AudioMixer Mixer { get; } = new();
    public IAudioDevice Audio { get; set; } = SilentAudio.Instance;
    public AdService Ads { get; set; } = new();
    public IUrlOpener UrlOpener { get; set; } = new LoggingUrlOpener();
    public string? DataDir { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool Headless => Options.Headless;

    public Scene? Scene { get; private set; }
    public long Frames { get; private set; }

    /// <summary>Raised after a scene has been built and its creation steps have run.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Replaces the current scene at once (used at start and by synchronous loads). Called from
    /// inside a frame, the load waits for the end of that frame, so the caller's code after the
    /// call still runs in an intact scene; the scene returned is then the current one.
    /// </summary>
    public Scene LoadScene(int index)
    {
        if (stepping)
        {
            Scenes.Get(index); // fail early for an unknown index
            RequestLoad(index);
            return Scene!;
        }
        var (name, build) = Scenes.Get(index);
        Scene?.Unload();
        var s = new Scene(this, name, index);
        Scene = s;
        s.BeginLoad();
        build(s);
        s.EndLoad();
        SceneLoaded?.Invoke(s);
        return s;
    }

    public Scene LoadScene(string name) => LoadScene(Scenes.IndexOf(name));

    /// <summary>Synchronous load requested from inside a frame: takes effect at the end of it.</summary>
    public void RequestLoad(int index)
    {
        pendingLoad = new SceneLoad(index) { FramesLeft = 0 };
    }

    /// <summary>Background load: the scene is built after the current frame and the handle reports done.</summary>
    public SceneLoad LoadSceneInBackground(int index)
    {
        Scenes.Get(index); // fail early for an unknown index
        pendingLoad = new SceneLoad(index) { FramesLeft = 1 };
        return pendingLoad;
    }

    /// <summary>
    /// Runs one frame of the current scene with the given unscaled frame time. While an ad card is
    /// up the game under it stands still: only the card's clock and the sound device move on.
    /// </summary>
    public void Step(float dt)
    {
        if (Scene is null) throw new InvalidOperationException("no scene loaded");
        Audio.Update(dt);
        if (Ads.Showing is null)
        {
            stepping = true;
            try { Scene.Frame(dt); }
            finally { stepping = false; }
        }
        Frames++;
        Ads.Update(dt);
        Input.EndFrame();
        if (pendingLoad is not null)
        {
            if (pendingLoad.FramesLeft-- <= 0)
            {
                var load = pendingLoad;
                pendingLoad = null;
                LoadScene(load.Index);
                load.IsDone = true;
            }
        }
    }

    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames until the condition holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }
}
