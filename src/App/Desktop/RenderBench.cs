/*
 * Measures what the scene renderer costs over plain raylib calls. Run builds a seeded scene, steps
 * it once so the particles exist, and has BareScene.From flatten it into arrays. Both paths then
 * draw through Frame into the same offscreen target while Measure times them in turn, and the
 * totals are printed per frame and as a ratio. The scene is not stepped again after the snapshot,
 * so the arrays stay in line with what the scene renderer draws.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// --bench-render: 2,000 sprites and 500 particles drawn by the scene renderer, against a bare
/// raylib loop drawing the same quads in the same order, in alternating rounds. Reports process
/// CPU time per frame (under Xvfb the software rasteriser's time is in there too) and the ratio.
/// </summary>
public static class RenderBench
{
    public const int Sprites = 2000, ParticleCount = 500;

    public static int Run(AppOptions o, TextWriter stdout)
    {
        int framesPerRound = o.Frames ?? 200;
        const int rounds = 5;
        var host = new Host(new HostOptions { Seed = 99 });
        host.Scenes.Register(0, "Bench", Build);
        var scene = host.LoadScene(0);
        host.Step(1f / 60f); // start steps: particles burst

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Letterbox.LogicalWidth, Letterbox.LogicalHeight, "Undercroft render bench");
        // Zero removes the frame cap, so waiting for a target rate does not count in the wall
        // time.
        Raylib.SetTargetFPS(0);
        var target = Raylib.LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        var renderer = new SceneRenderer(Raylib.GetFontDefault());
        // Needs the open window for its textures and the stepped scene for its particles; both
        // paths draw on the renderer's texture cache.
        var bare = BareScene.From(scene, renderer.Textures);

        // Warm both paths (texture uploads, JIT) before measuring.
        for (int i = 0; i < 30; i++) { Frame(target, () => renderer.Draw(scene)); Frame(target, bare.Draw); }

        double oursCpu = 0, bareCpu = 0, oursWall = 0, bareWall = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Taking turns within each round spreads slow drift, such as clock speed changes, over
            // both totals.
            var (c1, w1) = Measure(framesPerRound, () => Frame(target, () => renderer.Draw(scene)));
            var (c2, w2) = Measure(framesPerRound, () => Frame(target, bare.Draw));
            oursCpu += c1; oursWall += w1; bareCpu += c2; bareWall += w2;
        }
        int n = rounds * framesPerRound;
        stdout.WriteLine($"render bench: {renderer.LastSpriteCount} sprites, {renderer.LastParticleCount} particles, {n} frames each, {rounds} alternating rounds");
        stdout.WriteLine($"  scene renderer   cpu {oursCpu / n:0.000} ms/frame   wall {oursWall / n:0.000} ms/frame");
        stdout.WriteLine($"  bare raylib loop cpu {bareCpu / n:0.000} ms/frame   wall {bareWall / n:0.000} ms/frame");
        stdout.WriteLine($"  ratio            cpu {oursCpu / bareCpu:0.00}x   wall {oursWall / bareWall:0.00}x   (target <= 1.30x)");

        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return 0;
    }

    private static (double cpuMs, double wallMs) Measure(int frames, Action frame)
    {
        var proc = Process.GetCurrentProcess();
        // Process caches its figures, so Refresh is needed before each reading.
        proc.Refresh();
        var cpu0 = proc.TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        proc.Refresh();
        // Processor time adds up all threads, so it can exceed the wall time when the rasteriser
        // runs in parallel.
        return ((proc.TotalProcessorTime - cpu0).TotalMilliseconds, sw.Elapsed.TotalMilliseconds);
    }

    private static void Frame(RenderTexture2D target, Action draw)
    {
        Raylib.BeginTextureMode(target);
        draw();
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        // Render textures are stored bottom row first; the negative source height turns the
        // picture upright.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Letterbox.LogicalWidth, -Letterbox.LogicalHeight),
            new Rectangle(0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    private static void Build(Scene s)
    {
        // Half the view height in world units: 18 units over 720 pixels make 40 pixels a unit, the
        // zoom BareScene uses.
        s.CreateObject("cam").Add(new CameraView { OrthographicSize = 9 });
        // The fixed seed gives repeated runs the same layout to draw.
        var rng = new Random(5);
        var pics = Enumerable.Range(0, 8).Select(i =>
        {
            var px = new Rgba[16 * 16];
            // Clears diagonal stripes: in picture 0, pixel 20 is row 1, column 4, and 5 % 5 == 0
            // makes it transparent.
            for (int p = 0; p < px.Length; p++) px[p] = (p / 16 + p % 16 + i) % 5 == 0 ? Rgba.Clear : Rgba.Hex((uint)(0x305080 + i * 0x101820 + p * 3));
            return new Picture("bench" + i, 16, 16, px);
        }).ToArray();
        for (int i = 0; i < Sprites; i++)
        {
            var o = s.CreateObject("sprite", new Vector3(rng.NextSingle() * 32 - 16, rng.NextSingle() * 18 - 9, 0));
            o.RotationZ = rng.NextSingle() * 360;
            o.LocalScale = new Vector3(rng.Next(2) == 0 ? -1 : 1, 1, 1);
            o.Add(new SpriteView { Picture = pics[rng.Next(pics.Length)], SortingOrder = rng.Next(3) });
        }
        // Five emitters at x = -12, -6, 0, 6 and 12 burst 100 particles each; the huge Lifetime
        // keeps them alive for the whole run.
        for (int i = 0; i < 5; i++)
            s.CreateObject("fx", new Vector3(i * 6 - 12, 0, 0)).Add(new Particles { Burst = ParticleCount / 5, Lifetime = 1e6f, Speed = 0.01f, Drag = 0 });
    }

    /// <summary>The same draw list precomputed as plain arrays and drawn with raylib directly.</summary>
    private sealed class BareScene
    {
        private Texture2D[] tex = Array.Empty<Texture2D>();
        private Rectangle[] src = Array.Empty<Rectangle>(), dst = Array.Empty<Rectangle>();
        private Vector2[] origin = Array.Empty<Vector2>();
        private float[] rot = Array.Empty<float>();
        private Vector2[] partPos = Array.Empty<Vector2>();
        private float[] partSize = Array.Empty<float>();
        private Color[] partColor = Array.Empty<Color>();
        private Camera2D camera;

        public static BareScene From(Scene scene, TextureCache cache)
        {
            var list = new List<SpriteView>();
            scene.FindComponents(list);
            // Lower SortingOrder goes first, then higher Y, so within one order sprites further
            // down the screen cover those above them.
            var sorted = list.OrderBy(v => v.SortingOrder).ThenByDescending(v => v.Object.Position.Y).ToArray();
            var b = new BareScene
            {
                tex = new Texture2D[sorted.Length], src = new Rectangle[sorted.Length], dst = new Rectangle[sorted.Length],
                origin = new Vector2[sorted.Length], rot = new float[sorted.Length],
            };
            for (int i = 0; i < sorted.Length; i++)
            {
                var v = sorted[i]; var pic = v.Picture!; var p = v.Object.Position; var sc = v.Object.LossyScale;
                b.tex[i] = cache.Get(pic);
                b.src[i] = new Rectangle(0, 0, sc.X < 0 ? -pic.Width : pic.Width, pic.Height);
                // World y points up and raylib's y down, so y is negated here and the rotation
                // below changes sign with it.
                b.dst[i] = new Rectangle(p.X, -p.Y, pic.WorldWidth, pic.WorldHeight);
                b.origin[i] = new Vector2(pic.WorldWidth / 2, pic.WorldHeight / 2);
                b.rot[i] = -v.Object.RotationZ;
            }
            var fx = new List<Particles>();
            scene.FindComponents(fx);
            var parts = fx.SelectMany(f => f.Live.Select(q => (q, f.ColorAt(q)))).ToArray();
            // DrawRectangleV takes the top-left corner, so half the size is taken off the centre.
            b.partPos = parts.Select(t => new Vector2(t.q.Position.X - t.q.Size / 2, -t.q.Position.Y - t.q.Size / 2)).ToArray();
            b.partSize = parts.Select(t => t.q.Size).ToArray();
            b.partColor = parts.Select(t => SceneRenderer.ToColor(t.Item2)).ToArray();
            // Puts the world origin at the centre of the 1280×720 target with 40 pixels to a unit,
            // so 32×18 units are visible.
            b.camera = new Camera2D(new Vector2(640, 360), Vector2.Zero, 0, 720f / 18f);
            return b;
        }

        /// <summary>
        /// Sorting, texture lookups and colour conversion were done in From, which leaves array
        /// reads and raylib calls here as the baseline.
        /// </summary>
        public void Draw()
        {
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode2D(camera);
            for (int i = 0; i < tex.Length; i++) Raylib.DrawTexturePro(tex[i], src[i], dst[i], origin[i], rot[i], Color.White);
            for (int i = 0; i < partPos.Length; i++) Raylib.DrawRectangleV(partPos[i], new Vector2(partSize[i]), partColor[i]);
            Raylib.EndMode2D();
        }
    }
}
