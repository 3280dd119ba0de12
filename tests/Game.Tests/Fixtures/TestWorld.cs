namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>
/// The one test host: a headless host set up for the game, with a throw-away data folder, either
/// with one scene built by the test (loaded at once) or with the game's own scenes (see
/// <see cref="Game"/>). Each host keeps its own level counters, so tests run side by side.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 0.02f;

    /// <summary>A world whose scene 1 is built by the test. <paramref name="before"/> fills the saved store before anything reads it.</summary>
    public TestWorld(Action<Scene> build, int seed = 1, string? dataDir = null, Action<Preferences>? before = null)
        : this(seed, dataDir, before, options: null)
    {
        Host.Scenes.Register(1, "Test", build);
        Host.LoadScene(1);
    }

    private TestWorld(int seed, string? dataDir, Action<Preferences>? before, GameOptions? options)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "undercroft-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        // The store is read as the host starts, so a test's saved run is written through a store of its own first.
        if (before is not null)
        {
            var prefs = new Preferences(Path.Combine(DataDir, "prefs.json"));
            before(prefs);
            prefs.Save();
        }
        Host = new Host(new HostOptions { Seed = seed, DataDir = DataDir });
        GameSetup.Install(Host, options);
    }

    /// <summary>A world with the game's own scenes (menu, dungeon, boss fight); nothing is loaded yet.</summary>
    public static TestWorld Game(int seed = 1, string controls = "pc", bool autoplay = false, int players = 1)
    {
        var w = new TestWorld(seed, null, null, new GameOptions { Controls = GameOptions.ControlsFrom(controls), Autoplay = autoplay, Players = players });
        GameScenes.Register(w.Host);
        return w;
    }

    public Host Host { get; }
    public string DataDir { get; }
    public Scene Scene => Host.Scene!;

    public Scene Load(int index) => Host.LoadScene(index);

    public void Step(int frames = 1, float dt = Frame) => Host.Run(frames, dt);

    public void Seconds(float seconds, float dt = Frame) => Host.Run((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public T Find<T>() where T : class => Scene.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A bare template object with a component, outside any scene.</summary>
    public static SceneObject Template(string name, string tag = "Untagged") => new(name) { Tag = tag };

    public static Vector3 At(float x, float y) => new(x, y, 0);
}
