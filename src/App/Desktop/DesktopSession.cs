using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>The window: a fixed 1280×720 picture letterboxed into a resizable window.</summary>
public static class DesktopSession
{
    public static long Run(Host host, AppOptions o)
    {
        var opening = System.Diagnostics.Stopwatch.StartNew();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fontWork = FontLoader.StartPreparing(host.DataDir); // rasterised while the window opens
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Letterbox.LogicalWidth, Letterbox.LogicalHeight, "Undercroft");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);

        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (refresh <= 0) refresh = 60;
        host.Time.DisplayRefreshRate = refresh;
        host.Time.TargetFrameRate = refresh;
        int appliedFps = refresh;
        Raylib.SetTargetFPS(appliedFps);

        var target = Raylib.LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        RaylibAudioDevice? audio = RaylibAudioDevice.TryOpen(host.Log);
        host.Audio = audio is null ? SilentAudio.Instance : audio;
        host.UrlOpener = new SystemUrlOpener(host.Log);
        var font = FontLoader.Load(host.Log, fontWork);
        var renderer = new SceneRenderer(font);
        var reader = new RaylibInputReader();

        long frames = 0;
        bool drewAny = false;
        try
        {
            host.LoadScene(o.SceneIndex);
            while (!Raylib.WindowShouldClose() && (o.Frames is null || frames < o.Frames))
            {
                if (host.Time.TargetFrameRate != appliedFps)
                {
                    appliedFps = host.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, appliedFps));
                }
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                reader.Read(host.Input, box, o.Autoplay);
                // A bot's run steps a fixed display frame, so it repeats exactly and --frames lands on
                // the moment its log names (with the headless run's frame numbers at 60 Hz).
                float dt = frames == 0 || o.Autoplay ? 1f / refresh : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                AppMain.StepFrame(host, dt, frames);
                frames++;

                Raylib.BeginTextureMode(target);
                renderer.Draw(host.Scene!);
                AdCard.Draw(host, renderer);
                Raylib.EndTextureMode();
                drewAny = true;

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var (x, y, w, h) = box.Destination;
                Raylib.SetTextureFilter(target.Texture, box.Scale < 1 ? TextureFilter.Bilinear : TextureFilter.Point);
                // Render textures are stored bottom-up: a negative source height flips them upright.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Letterbox.LogicalWidth, -Letterbox.LogicalHeight),
                    new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
                Raylib.EndDrawing();
                if (frames == 1) LogFirstFrame(host, opening);
            }
        }
        catch (FrameFault f)
        {
            frames = f.Frames;
            throw;
        }
        finally
        {
            if (o.Screenshot is not null)
            {
                if (drewAny) SaveScreenshot(target, o.Screenshot, host.Log);
                else host.Log.Write("screenshot: nothing was drawn");
            }
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.UnloadRenderTexture(target);
            host.Audio = SilentAudio.Instance;
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return frames;
    }

    /// <summary>How long the player waits for a picture (bench/window-start.sh reads this line).</summary>
    private static void LogFirstFrame(Host host, System.Diagnostics.Stopwatch opening)
    {
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        host.Log.Write($"window: first frame shown {opening.Elapsed.TotalMilliseconds:F0} ms after the window was asked for, {sinceStart:F0} ms after the program started");
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) Raylib.SetWindowSize(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
    }

    /// <summary>Saves the logical picture (not the window, which may be any size) as a PNG.</summary>
    public static void SaveScreenshot(RenderTexture2D target, string path, GameLog log)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        log.Write(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
    }
}
