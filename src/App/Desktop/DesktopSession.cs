using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>The window: a fixed 1280×720 picture letterboxed into a resizable window.</summary>
public static class DesktopSession
{
    public static long Run(Host host, AppOptions o)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Letterbox.LogicalWidth, Letterbox.LogicalHeight, "Undercroft");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var settings = Undercroft.Game.GameSettings.Of(host);
        WindowState.Restore(settings);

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
        var font = FontLoader.Load(host.Log);
        var renderer = new SceneRenderer(font);
        var reader = new RaylibInputReader();
        var ui = new WidgetInput();

        long frames = 0;
        bool drewAny = false, everFocused = false;
        var toast = new Toast();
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
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) { settings.Fullscreen = !settings.Fullscreen; settings.Save(); }
                if (settings.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();

                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                reader.Read(host.Input, box, o.Autoplay);
                o.Presses?.Apply(host.Input, frames);
                // A window that never had the focus (a bare X server) is not one the player left.
                everFocused |= Raylib.IsWindowFocused();
                host.Input.WindowFocused = o.Autoplay || !everFocused || Raylib.IsWindowFocused();
                bool shoot = Raylib.IsKeyPressed(KeyboardKey.F12);
                // A bot's run steps a fixed display frame, so it repeats exactly and --frames lands on
                // the moment its log names (with the headless run's frame numbers at 60 Hz).
                float dt = frames == 0 || o.Autoplay ? 1f / refresh : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                bool card = AdCard.HandleInput(host);
                AppMain.StepFrame(host, ui, dt, frames, card);
                frames++;

                Raylib.BeginTextureMode(target);
                renderer.Draw(host.Scene!);
                AdCard.Draw(host, renderer);
                toast.Draw(renderer);
                Raylib.EndTextureMode();
                drewAny = true;
                if (shoot) toast.Show(host, ScreenshotIntoDataDir(target, host));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var (x, y, w, h) = box.Destination;
                Raylib.SetTextureFilter(target.Texture, box.Scale < 1 ? TextureFilter.Bilinear : TextureFilter.Point);
                // Render textures are stored bottom-up: a negative source height flips them upright.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Letterbox.LogicalWidth, -Letterbox.LogicalHeight),
                    new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
                Raylib.EndDrawing();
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
            WindowState.Remember(settings);
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.UnloadRenderTexture(target);
            host.Audio = SilentAudio.Instance;
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return frames;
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

    /// <summary>F12: a PNG named by the time into the data directory's screenshots folder; the path, or null when it failed.</summary>
    private static string? ScreenshotIntoDataDir(RenderTexture2D target, Host host)
    {
        if (host.DataDir is null) return null;
        var path = Path.Combine(host.DataDir, "screenshots", $"undercroft-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try { return SaveScreenshot(target, path, host.Log) ? path : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Write($"screenshot: could not write {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Saves the logical picture (not the window, which may be any size) as a PNG.</summary>
    public static bool SaveScreenshot(RenderTexture2D target, string path, GameLog log)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir is not null) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        log.Write(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
        return ok;
    }
}
