using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>How a window run ended: frames stepped, and why the asked-for screenshot is missing (null when written or not asked).</summary>
public readonly record struct SessionResult(long Frames, string? ScreenshotError);

/// <summary>The window: a logical picture of the window's shape (see <see cref="Letterbox"/>), scaled into a resizable window.</summary>
public static class DesktopSession
{
    /// <summary>The window's share of the monitor at most.</summary>
    public const float MonitorShare = 0.9f;

    /// <param name="warmUp">The opening scene's warm-up, when the caller started it earlier (else it starts here).</param>
    /// <param name="crash">Written when a frame faults, and its place shown before the window closes.</param>
    public static SessionResult Run(Host host, AppOptions o, StopRequest stop, CrashReport crash, IRunTape? tape = null, Task<SceneWarmUp.Result>? warmUp = null)
    {
        var phases = new StartupPhases();
        // What the first frame needs and opening the window does not is made on workers meanwhile.
        NativePreload.Start();
        QuietNativeOutput.Apply(o.Verbose);
        var settings = Undercroft.Game.Player.GameSettings.Of(host);
        var fontWork = FontLoader.StartPreparing(host.DataDir);
        var audioWork = Task.Run(RaylibAudioDevice.TryOpen);
        _ = Task.Run(Undercroft.Game.Content.Music.PrepareAll);
        warmUp ??= SceneWarmUp.Start(o, host.Options.Seed);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Letterbox.LogicalWidth, Letterbox.LogicalHeight, $"Undercroft {HelpText.VersionNumber()}");
        SetIcon();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        FitToMonitor();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowState.Restore(settings); // placed while hidden, so it does not show and then jump
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        phases.Mark("window");

        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (refresh <= 0) refresh = 60;
        host.Time.DisplayRefreshRate = refresh;
        host.Time.TargetFrameRate = refresh;
        // The loop paces itself (see WaitForNextFrame) so it can poll input while it waits.
        Raylib.SetTargetFPS(0);

        var target = Raylib.LoadRenderTexture(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        var (audio, audioProblem) = audioWork.GetAwaiter().GetResult();
        if (audioProblem is not null) host.Log.Warn(audioProblem);
        host.Audio = audio is null ? SilentAudio.Instance : audio;
        host.UrlOpener = new SystemUrlOpener(host.Log);
        phases.Mark("sound");
        var font = FontLoader.Load(host.Log, fontWork);
        phases.Mark("font");
        var warm = warmUp.GetAwaiter().GetResult();
        phases.Mark("warm-up");
        var renderer = new SceneRenderer(font, warm.Pixels);
        var reader = new RaylibInputReader();
        var clock = Stopwatch.StartNew();
        double nextFrameAt = 0;

        long frames = 0;
        bool drewAny = false, everFocused = false, cursorHidden = false;
        string? shotError = null;
        var toast = new Toast();
        try
        {
            host.LoadScene(o.SceneIndex);
            phases.Mark("scene");
            while (!stop.Requested && !host.QuitRequested && !Raylib.WindowShouldClose() && (o.Frames is null || frames < o.Frames) && tape is not { Done: true })
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) { settings.Fullscreen = !settings.Fullscreen; settings.Save(); }
                if (settings.Fullscreen != Raylib.IsWindowFullscreen()) ToggleFullscreen();

                var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (box.Width != target.Texture.Width || box.Height != target.Texture.Height)
                {
                    // The window changed shape: the picture follows, so the layout spreads to its corners.
                    Raylib.UnloadRenderTexture(target);
                    target = Raylib.LoadRenderTexture(box.Width, box.Height);
                }
                (host.ScreenWidth, host.ScreenHeight) = (box.Width, box.Height);
                reader.Read(host.Input, box, o.Autoplay);
                o.Presses?.Apply(host.Input, frames);
                // A window that never had the focus (a bare X server) is not one the player left.
                everFocused |= Raylib.IsWindowFocused();
                host.Input.WindowFocused = o.Autoplay || !everFocused || Raylib.IsWindowFocused();
                bool shoot = Raylib.IsKeyPressed(KeyboardKey.F12);
                // A bot's run steps a fixed display frame, so it repeats exactly and --frames lands on
                // the moment its log names (with the headless run's frame numbers at 60 Hz).
                float dt = frames == 0 || o.Autoplay ? 1f / refresh : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
                if (tape is not null) dt = tape.Begin(host, dt); // records the frame, or puts the recorded one in
                AppMain.StepFrame(host, dt, frames);
                if (frames == 0) phases.Mark("step");
                frames++;
                if (tape is not null && !tape.End(host)) break;
                // The game's reticle stands in for the system cursor while it shows.
                bool reticle = host.Scene?.FindComponent<Undercroft.Game.Player.Reticle>() is { Shown: true };
                if (reticle != cursorHidden)
                {
                    if (reticle) Raylib.HideCursor(); else Raylib.ShowCursor();
                    cursorHidden = reticle;
                }

                Raylib.BeginTextureMode(target);
                // Alpha adds up towards opaque (the scene's clear is opaque), so the picture shown and
                // saved is one solid image, not one with translucent panels punched into it.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                renderer.Draw(host.Scene!);
                AdCard.Draw(host, renderer);
                toast.Draw(renderer);
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                if (frames == 1) phases.Mark("draw");
                drewAny = true;
                if (shoot) toast.Show(host, ScreenshotIntoDataDir(target, host));

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                var (x, y, w, h) = box.Destination;
                Raylib.SetTextureFilter(target.Texture, box.Scale < 1 ? TextureFilter.Bilinear : TextureFilter.Point);
                // Render textures are stored bottom-up: a negative source height flips them upright.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, box.Width, -box.Height),
                    new Rectangle(x, y, w, h), Vector2.Zero, 0, Color.White);
                Raylib.EndDrawing();
                if (frames == 1) LogFirstFrame(host, phases);

                nextFrameAt = WaitForNextFrame(clock, nextFrameAt, host.Time.TargetFrameRate, host.Input, reader, o.Autoplay, stop);
            }
        }
        catch (Exception e)
        {
            var (fault, done) = e is FrameFault f ? (f.InnerException ?? f, f.Frames) : (e, frames);
            ShowCrash(crash.Write(fault, done, DateTime.UtcNow), font, host.Texts, unattended: o.Frames is not null || o.Autoplay, stop);
            throw;
        }
        finally
        {
            if (o.Screenshot is not null)
            {
                if (drewAny) shotError = SaveScreenshot(target, o.Screenshot, host.Log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                else shotError = $"screenshot: nothing was drawn, so {o.Screenshot} was not written";
            }
            WindowState.Remember(settings);
            renderer.Dispose();
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.UnloadRenderTexture(target);
            host.Audio = SilentAudio.Instance;
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return new SessionResult(frames, shotError);
    }

    /// <summary>
    /// Says that the run ended on a fault and where its crash report is, until a key, a mouse or a pad
    /// button is pressed or the window is closed; a run nobody watches (a bot's, one of set frames)
    /// shows it for one frame.
    /// </summary>
    private static void ShowCrash(string? path, Font font, TextCatalogue texts, bool unattended, StopRequest stop)
    {
        var lines = path is null
            ? new[] { texts.Get("crash.title"), texts.Get("crash.none"), "", texts.Get("crash.close") }
            : new[] { texts.Get("crash.title"), texts.Get("crash.where"), path, texts.Get("crash.send"), "", texts.Get("crash.close") };
        bool first = true;
        while (first || (!unattended && !stop.Requested && !Raylib.WindowShouldClose() && !AnyPress()))
        {
            first = false;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(20, 16, 28, 255));
            float size = MathF.Max(16f, Raylib.GetScreenHeight() / 30f), y = Raylib.GetScreenHeight() * 0.3f;
            foreach (var line in lines)
            {
                var width = Raylib.MeasureTextEx(font, line, size, 1).X;
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Max(8, (Raylib.GetScreenWidth() - width) / 2), y), size, 1,
                    ReferenceEquals(line, path) ? new Color(248, 216, 72, 255) : new Color(244, 240, 232, 255));
                y += size * 1.6f;
            }
            Raylib.EndDrawing();
        }
    }

    private static bool AnyPress()
    {
        if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right)) return true;
        for (int pad = 0; pad < 4; pad++)
            if (Raylib.IsGamepadAvailable(pad) && Raylib.GetGamepadButtonPressed() != 0) return true;
        return false;
    }

    /// <summary>The window's icon: the program's pixel-art icon, enlarged whole (the desktop scales it down as it likes).</summary>
    private static unsafe void SetIcon()
    {
        var pic = Undercroft.Game.Content.IconArt.Scaled(4);
        fixed (byte* p = TextureCache.Pixels(pic))
            Raylib.SetWindowIcon(new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Sleeps out the rest of the frame in steps of about a millisecond, polling input at each step, so
    /// a press and its release reach the input in separate polls (raylib keeps only the last state of
    /// a button per poll). Returns when the next frame is due.
    /// </summary>
    private static double WaitForNextFrame(Stopwatch clock, double due, int fps, InputState input, RaylibInputReader reader, bool autoplay, StopRequest stop)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (fps <= 0) return now;
        double period = 1.0 / fps;
        due = Math.Max(due + period, now - period); // a late frame does not make the next ones rush
        while (!stop.Requested && clock.Elapsed.TotalSeconds < due)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            reader.Latch(input, autoplay);
        }
        return due;
    }

    /// <summary>Sizes the window to the logical picture's shape, at most <see cref="MonitorShare"/> of the monitor, and centres it.</summary>
    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = WindowSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var at = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
        }
    }

    /// <summary>
    /// The window for a monitor: the logical 1280×720, shrunk in its own shape to fit within the share
    /// of the monitor (raylib reports the whole monitor, not the work area, so the share leaves room
    /// for panels and the title bar). An unknown monitor (0×0) keeps the logical size.
    /// </summary>
    public static (int Width, int Height) WindowSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        float k = MathF.Min(1f, MathF.Min(MonitorShare * monitorWidth / Letterbox.LogicalWidth, MonitorShare * monitorHeight / Letterbox.LogicalHeight));
        return ((int)MathF.Floor(Letterbox.LogicalWidth * k), (int)MathF.Floor(Letterbox.LogicalHeight * k));
    }

    /// <summary>How long the player waits for a picture (bench/window-start.sh reads this line).</summary>
    private static void LogFirstFrame(Host host, StartupPhases phases)
    {
        phases.Mark("shown");
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        host.Log.Write($"window: first frame shown {phases.Elapsed.TotalMilliseconds:F0} ms after the window was asked for, {sinceStart:F0} ms after the program started ({phases})");
    }

    private static void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        }
        Raylib.ToggleFullscreen();
        if (!Raylib.IsWindowFullscreen()) FitToMonitor();
    }

    /// <summary>F12: a PNG named by the time into the data directory's screenshots folder; the path, or null when it failed.</summary>
    private static string? ScreenshotIntoDataDir(RenderTexture2D target, Host host)
    {
        if (host.DataDir is null) return null;
        var folder = Path.Combine(host.DataDir, "screenshots");
        if (OutputFile.PrepareFolder(folder, host.Log) is { } why) { host.Log.Write($"screenshot: cannot write into {folder}: {why}"); return null; }
        var path = Path.Combine(folder, $"undercroft-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (SaveScreenshot(target, path, host.Log, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is not { } error) return path;
        host.Log.Write(error);
        return null;
    }

    /// <summary>
    /// Saves the picture at the window's size, as the window shows it (scaled, with any bars), as an
    /// opaque PNG. Returns why it could not be written, or null.
    /// </summary>
    public static unsafe string? SaveScreenshot(RenderTexture2D target, string path, GameLog log, int windowWidth, int windowHeight)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"screenshot: cannot write {path}: {e.Message}"; }
        var img = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref img);
            if (windowWidth > 0 && windowHeight > 0 && (windowWidth != img.Width || windowHeight != img.Height))
            {
                var box = Letterbox.For(windowWidth, windowHeight);
                var (x, y, w, h) = box.Destination;
                if (box.Scale < 1) Raylib.ImageResize(ref img, (int)MathF.Round(w), (int)MathF.Round(h));
                else Raylib.ImageResizeNN(ref img, (int)MathF.Round(w), (int)MathF.Round(h));
                Raylib.ImageResizeCanvas(ref img, windowWidth, windowHeight, (int)MathF.Round(x), (int)MathF.Round(y), Color.Black);
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8); // no alpha channel: opaque as shown
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (png is null || size <= 0) return $"screenshot: could not encode {full}";
            try { AtomicFile.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray()); }
            finally { Raylib.MemFree(png); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"screenshot: cannot write {full}: {e.Message}";
        }
        finally { Raylib.UnloadImage(img); }
        log.Write($"screenshot: {full}");
        return null;
    }
}
