namespace Undercroft.Engine;

/// <summary>
/// Owns what outlives a scene (time, random, preferences, log, input, audio, ads) and drives the
/// current scene frame by frame. The desktop program and the tests both run the game through it.
/// </summary>
public sealed partial class Host
{
    private SceneLoad? pendingLoad;
    private bool stepping;
    // Asked for several times a frame (the run's counters, the seats, the options): by type slot.
    private object?[] extensions = new object?[16];

    /// <summary>
    /// The host that last was made or ran a frame on this thread: what state kept "per running
    /// game" behind static names resolves to. Two hosts on two threads never see each other's.
    /// </summary>
    [ThreadStatic] private static Host? current;

    public static Host Current => current ?? throw new InvalidOperationException("no host runs on this thread");

    public Host(HostOptions? options = null)
    {
        current = this;
        Options = options ?? new HostOptions();
        Log = new GameLog(200, Options.LogSink);
        Random = new GameRandom(Options.Seed);
        Streams = new RandomStreams(Options.Seed);
        Texts = new TextCatalogue();
        DataDir = Options.DataDir;
        SaveFiles = new SaveGuard(Log);
        Prefs = new Preferences(DataDir is null ? null : Path.Combine(DataDir, Preferences.FileName), SaveFiles);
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
    /// <summary>Every save file goes through this: safe reads, damaged files kept aside, failures reported once.</summary>
    public SaveGuard SaveFiles { get; }
    public InputState Input { get; } = new();
    /// <summary>Routes this frame's pointers, keys and pad to the scene's widgets at the start of each step.</summary>
    public WidgetInput Widgets { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public AudioMixer Mixer { get; } = new();
    public IAudioDevice Audio { get; set; } = SilentAudio.Instance;
    public AdService Ads { get; set; } = new();
    public IUrlOpener UrlOpener { get; set; } = new LoggingUrlOpener();
    public string? DataDir { get; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>How much larger screen widgets are drawn (the player's interface size), 1 = as laid out.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>
    /// State and settings the program built on this platform keeps per host, one object per type,
    /// made on first use and the same for every scene after; the platform holds them without knowing
    /// them. Per host, so games running side by side never share one.
    /// </summary>
    public T Extension<T>() where T : class, new() => Extension(static _ => new T());

    /// <summary>The host's object of a type, made by <paramref name="make"/> on first use (the game's settings, read from their file, say).</summary>
    public T Extension<T>(Func<Host, T> make) where T : class
    {
        if (FindExtension<T>() is { } e) return e;
        var made = make(this);
        SetExtension(made);
        return made;
    }

    /// <summary>The host's object of a type, or null when none was made yet.</summary>
    public T? FindExtension<T>() where T : class
    {
        int slot = TypeSlot<T>.Index;
        return slot < extensions.Length ? (T?)extensions[slot] : null;
    }

    public void SetExtension<T>(T value) where T : class
    {
        int slot = TypeSlot<T>.Index;
        TypeSlots.Fit(ref extensions, slot);
        extensions[slot] = value;
    }

    /// <summary>Set from any thread (a termination signal): the program ends after the current frame.</summary>
    public bool QuitRequested => quitRequested;
    private volatile bool quitRequested;
    public void RequestQuit() => quitRequested = true;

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
        current = this;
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
    /// Runs one frame of the current scene with the given unscaled frame time, the same way for the
    /// window, the headless run and the tests: the ad card's Skip, widget input (held off while the
    /// card covers the screen), the frame with its physics ticks, then the end of the frame (input
    /// edges, a requested load). While an ad card is up the game under it stands still: only the
    /// card's clock and the sound device move on.
    /// </summary>
    public void Step(float dt)
    {
        if (Scene is null) throw new InvalidOperationException("no scene loaded");
        current = this;
        Input.ChooseFirstPad();
        Ads.HandleCardInput(Input, ScreenWidth, ScreenHeight);
        Widgets.Process(Scene, Input, blocked: Ads.Showing is not null);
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
