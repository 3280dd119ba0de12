using System.Numerics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;

namespace Undercroft.Bench;

/// <summary>
/// The display-free half of a drawn frame for the render benchmark's scene (2,000 sprites, 500
/// particles): the frame step plus collecting and ordering what the renderer draws. The drawing
/// itself needs a window: run `xvfb-run -a dotnet run -c Release --project src/App -- --bench-render`.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private Host host = null!;
    private readonly List<SpriteView> sprites = new();
    private readonly List<Particles> particles = new();
    private (int order, float y, int seq)[] keys = Array.Empty<(int, float, int)>();

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { Seed = 99 });
        host.Scenes.Register(0, "Bench", s =>
        {
            s.CreateObject("cam").Add(new CameraView { OrthographicSize = 9 });
            var rng = new Random(5);
            var pic = Picture.Solid("q", 16, 16, Rgba.White);
            for (int i = 0; i < 2000; i++)
                s.CreateObject("sprite", new Vector3(rng.NextSingle() * 32 - 16, rng.NextSingle() * 18 - 9, 0))
                    .Add(new SpriteView { Picture = pic, SortingOrder = rng.Next(3) });
            for (int i = 0; i < 5; i++)
                s.CreateObject("fx").Add(new Particles { Burst = 100, Lifetime = 1e6f, Speed = 0.01f, Drag = 0 });
        });
        host.LoadScene(0);
        host.Step(1f / 60f);
        keys = new (int, float, int)[2100];
    }

    [Benchmark]
    public int FrameAndDrawList()
    {
        host.Step(1f / 60f);
        sprites.Clear(); particles.Clear();
        var scene = host.Scene!;
        scene.FindComponents(sprites);
        scene.FindComponents(particles);
        int n = 0;
        foreach (var s in sprites) keys[n] = (s.SortingOrder, -s.Object.Position.Y, n++);
        Array.Sort(keys, 0, n);
        int live = 0;
        foreach (var p in particles) live += p.ParticleCount;
        return n + live;
    }
}
