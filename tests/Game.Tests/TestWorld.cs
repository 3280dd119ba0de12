using System.Numerics;
using Undercroft.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Undercroft.Game.Tests;

/// <summary>
/// A headless host with a throw-away data folder and one scene built by the test. The game keeps
/// level-wide static counters, so game tests run one at a time.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 0.02f;

    public TestWorld(Action<Scene> build, int seed = 1, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "undercroft-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new Host(new HostOptions { Seed = seed, DataDir = DataDir });
        Content.TextContent.Install(Host.Texts); // the game's texts, as the real scenes have them
        Host.Scenes.Register(1, "Test", build);
        Host.LoadScene(1);
    }

    public Host Host { get; }
    public string DataDir { get; }
    public Scene Scene => Host.Scene!;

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
