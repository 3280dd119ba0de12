using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Builds the scene the window opens with and steps its first frame once on a worker while the run
/// is set up and the window opens, in a host of its own that keeps nothing (no data folder, no log, no sound) and is
/// thrown away: by the time the window is up, the methods the build and the frame run are compiled
/// and the pictures and music it makes are in their caches, so the real build on the window's
/// thread takes a millisecond instead of 50–70; the pixels of the pictures the first frame shows
/// are converted for their textures too. The game's code runs on one thread at a time: the
/// window's thread waits for this before building its scene.
/// </summary>
public static class SceneWarmUp
{
    /// <summary>What the warm-up leaves: whether the scene was built, and the first frame's pictures' pixels by picture id.</summary>
    public sealed record Result(bool Built, Dictionary<int, byte[]> Pixels);

    /// <summary>A fault is only a lost head start (the real build meets and reports it).</summary>
    public static Task<Result> Start(AppOptions o, int seed) => Task.Run(() =>
    {
        var pixels = new Dictionary<int, byte[]>();
        try
        {
            var host = new Host(new HostOptions { Seed = seed });
            AppMain.Install(host, o);
            var scene = host.LoadScene(o.SceneIndex);
            host.Step(AppMain.HeadlessFrameTime);
            var list = new DrawList();
            list.Build(host.Scene!);
            for (int i = 0; i < list.Count; i++) Prepare(list.Items[i].Source, pixels);
            for (int i = 0; i < list.ScreenCount; i++) Prepare(list.ScreenWidget(i), pixels);
            list.Clear();
            // Music is made when first played: make what the first frame started here, not on the window's thread.
            var sources = new List<SoundSource>();
            host.Scene!.FindComponents(sources);
            foreach (var src in sources) if (src.IsPlaying) _ = src.Clip?.Samples;
            return new Result(true, pixels);
        }
        catch (Exception)
        {
            return new Result(false, pixels);
        }
    });

    private static void Prepare(Component c, Dictionary<int, byte[]> pixels)
    {
        var pic = c switch { SpriteView s => s.Picture, ImageWidget i => i.Picture, ButtonWidget b => b.Icon, _ => null };
        if (pic is not null && !pixels.ContainsKey(pic.Id)) pixels[pic.Id] = TextureCache.Pixels(pic);
    }
}
