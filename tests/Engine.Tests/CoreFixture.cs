using System.Collections;

namespace Undercroft.Engine.Tests;

/// <summary>A headless host with one scene built by the test, over a fresh temp data folder.</summary>
internal sealed class World : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("uc-core-").FullName;
    public readonly Host Host;

    public World(Action<Scene> build, int seed = 1)
    {
        Host = new Host(new HostOptions { DataDir = Dir, Seed = seed });
        Host.Scenes.Register(1, "t", build);
        Host.LoadScene(1);
    }

    public Scene Scene => Host.Scene!;

    public void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) Host.Step(dt);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>One log shared by every probe of a test (a plain class, so copies keep sharing it).</summary>
internal sealed class Journal
{
    public readonly List<string> Lines = new();
    public void Add(string line) => Lines.Add(line);
    public int Count(string line) => Lines.Count(l => l == line);
    public void Clear() => Lines.Clear();
}

/// <summary>Writes every step it receives into the journal as "id.step".</summary>
internal class Probe : Component
{
    public Journal Journal = new();
    public string Id = "p";
    public Action<Probe>? WhenCreated, WhenStarted, WhenFrame, WhenPhysics;

    private void Note(string step) => Journal.Add(Id + "." + step);

    public void Rest() => RestSteps();
    public void Wake() => WakeSteps();

    protected internal override void OnCreate() { Note("create"); WhenCreated?.Invoke(this); }
    protected internal override void OnStart() { Note("start"); WhenStarted?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); WhenFrame?.Invoke(this); }
    protected internal override void OnPhysicsStep() { Note("physics"); WhenPhysics?.Invoke(this); }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");

    public IEnumerator EveryFrame()
    {
        while (true) { Note("routine"); yield return null; }
    }
}
