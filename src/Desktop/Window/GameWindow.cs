using Domeworks.Desktop.App;
using Domeworks.Desktop.Diagnostics;
using Domeworks.Desktop.Input;
using Domeworks.Desktop.Rendering;
using Domeworks.Desktop.Services;
using Domeworks.Desktop.Text;
using Domeworks.Desktop.UI;
using Domeworks.Engine;
using Raylib_cs;

namespace Domeworks.Desktop.Window;

/// <summary>How the window loop ended; <see cref="Opened"/> is false when no window could be made.</summary>
public readonly record struct WindowResult(bool Opened, ExitReason Reason);

/// <summary>
/// The windowed loop: raylib paces the frames; each frame feeds input, ticks the world with the frame's
/// time and draws the scene, the UI and the overlay.
/// </summary>
public static class GameWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Domeworks";

    public static WindowResult Run(World world, DesktopOptions options, FrameStats stats, ShutdownSignal signal, InputSession input,
        DemoStore? store = null, DesktopHaptics? haptics = null, string? dataDir = null)
    {
        var log = world.Log;
        if (NoDisplay())
        {
            log.Write(LogLevel.Error, "No display to open a window on (DISPLAY is not set). Use --headless to run without one.");
            return new WindowResult(false, ExitReason.Quit);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var graphics = dataDir is null ? new GraphicsSettings() : GraphicsSettings.Load(GraphicsSettings.PathIn(dataDir), log);
        var plan = Open(graphics, options.Msaa, log);
        if (plan is null)
        {
            log.Write(LogLevel.Error, "No window could be opened (is a display available?). Use --headless to run without one.");
            return new WindowResult(false, ExitReason.Quit);
        }

        var placementPath = dataDir is null ? null : WindowPlacement.PathIn(dataDir);
        var placement = Place(placementPath is null ? null : WindowPlacement.Load(placementPath, log));

        SceneRenderer? scene = null;
        ScenePass? pass = null;
        GameFont? font = null;
        IconAtlas? icons = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            Raylib.SetWindowMinSize(320, 180);
            scene = new SceneRenderer(log);
            pass = new ScenePass(plan.Value, graphics.AdaptiveResolution, world.App.TargetFrameRate > 0 ? world.App.TargetFrameRate : 60, log);
            font = GameFont.Load(log);
            UiDrawMode.Load(log);
            icons = new IconAtlas(log);
            var ui = new UiRenderer(font, icons);
            var labels = new LabelRenderer(font, icons);
            var overlay = new DebugOverlay
            {
                Visible = options.DebugText || Environment.GetEnvironmentVariable("DOMEWORKS_OVERLAY") == "1",
                ShowFontCheck = options.DebugText,
            };

            var frame = new Frame(world, scene, pass, labels, ui, overlay, new DemoAdOverlay(), new DemoStoreOverlay(), store, haptics, font, stats);
            return Loop(world, options, stats, signal, frame, input, log, ref placement);
        }
        finally
        {
            if (placementPath is not null) placement.Save(placementPath, log);
            icons?.Dispose();
            UiDrawMode.Unload();
            font?.Dispose();
            pass?.Dispose();
            scene?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static WindowResult Loop(World world, DesktopOptions options, FrameStats stats, ShutdownSignal signal, Frame frame,
        InputSession input, ILog log, ref WindowPlacement placement)
    {
        var raw = new RawInput();
        var limit = options.Seconds ?? double.PositiveInfinity;
        var targetFps = -2;
        var focused = Raylib.IsWindowFocused();
        var captured = false;
        var first = true;
        var frameBytes = GC.GetAllocatedBytesForCurrentThread();
        var frameGameTime = world.Clock.Time;
        ExitReason reason;
        while (true)
        {
            frame.Pass.FrameStarted();
            var bytesNow = GC.GetAllocatedBytesForCurrentThread();
            if (!first) stats.RecordWindowFrameAllocation(bytesNow - frameBytes, frameGameTime);
            frameBytes = bytesNow;
            frameGameTime = world.Clock.Time;

            if (Raylib.WindowShouldClose())
            {
                reason = ExitReason.WindowClosed;
                break;
            }

            if (signal.Requested)
            {
                reason = ExitReason.Signal;
                break;
            }

            var wanted = options.Fast ? 0 : (world.App.TargetFrameRate > 0 ? world.App.TargetFrameRate : 60);
            if (wanted != targetFps)
            {
                targetFps = wanted;
                Raylib.SetTargetFPS(targetFps);
            }

            var frameSeconds = Raylib.GetFrameTime();
            if (!first) stats.RecordDrawnFrame(frameSeconds);
            first = false;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            placement = Observe(placement);
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) frame.Overlay.Visible = !frame.Overlay.Visible;

            var nowFocused = Raylib.IsWindowFocused();
            if (focused && !nowFocused) world.LoseFocus();
            focused = nowFocused;
            world.App.HasFocus = focused;
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            world.Screen.Width = width;
            world.Screen.Height = height;

            // Without focus everything reads as let go. The mouse always reaches a demo advertisement; while a
            // full-screen one shows, the game gets neither mouse nor keys.
            if (focused) KeyMap.Read(raw, height);
            else raw.Clear();
            var adOwnsInput = frame.Ads.HandleInput(world.Ads, raw.PointerDown, raw.PointerYUp, width, height);
            // The store's confirmation sits over everything but an advertisement.
            if (!adOwnsInput && frame.Store is not null) adOwnsInput = frame.StoreOverlay.HandleInput(frame.Store, raw.PointerDown, raw.PointerYUp, width, height);
            frame.Haptics?.Update(frameSeconds);

            // A played script or the built-in player owns the input.
            // The built-in player sets the pointer itself, so the real mouse must not undo it.
            if (input.Playing || options.Autoplay) input.BeforeTick(world, null);
            else
            {
                if (adOwnsInput) raw.Clear();
                input.BeforeTick(world, raw);
            }

            GameHost.TickMeasured(world, options.Fast ? GameHost.FastFrameSeconds : frameSeconds, stats);
            var last = GameHost.ShouldStop(world, signal, limit, out reason);
            var capture = last && options.Screenshot is not null;
            frame.Draw(capture ? options.Screenshot : null, log);
            captured |= capture;
            if (last) break;
        }

        // Closed from outside: draw the final state once more so the screenshot still has it.
        if (options.Screenshot is not null && !captured) frame.Draw(options.Screenshot, log);
        return new WindowResult(true, reason);
    }

    /// <summary>
    /// The window library cannot recover from having no X display at all (it brings the process down), so
    /// that case is caught here first.
    /// </summary>
    private static bool NoDisplay() =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Sizes and places the hidden window (remembered, or the first size centred on the monitor) and shows it.</summary>
    private static WindowPlacement Place(WindowPlacement? remembered)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorPosition = Raylib.GetMonitorPosition(monitor);
        var (mx, my) = ((int)monitorPosition.X, (int)monitorPosition.Y);
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        WindowPlacement placement;
        if (remembered is { } saved) placement = saved.FitTo(mx, my, mw, mh);
        else
        {
            var (w, h) = WindowPlacement.FirstSize(mw, mh, DefaultWidth, DefaultHeight);
            placement = new WindowPlacement(mx + Math.Max(0, (mw - w) / 2), my + Math.Max(0, (mh - h) / 2), w, h, false);
        }

        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Fullscreen) ToggleFullscreen();
        return placement;
    }

    /// <summary>The placement to remember: the plain window's size and place, and whether it is fullscreen now.</summary>
    private static WindowPlacement Observe(WindowPlacement last)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen) return last with { Fullscreen = true };
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Borderless fullscreen: no video mode change, so it also works on virtual displays.</summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// Opens the hidden window with the anti-aliasing the renderer calls for. Multisampling must be asked for
    /// before the window exists, but the renderer is only known after: in auto the window opens without it
    /// and, on a hardware renderer, opens once more with it. Null when no window could be opened.
    /// </summary>
    private static AntiAliasingPlan? Open(GraphicsSettings graphics, MsaaMode? flag, ILog log)
    {
        var msaa = (flag ?? graphics.Msaa) == MsaaMode.On;
        if (!Init(msaa)) return null;
        var renderer = GlInfo.Renderer();
        var plan = AntiAliasing.Choose(renderer, graphics.Msaa, flag, graphics.Fxaa);
        if (plan.Msaa && !msaa)
        {
            Raylib.CloseWindow();
            if (!Init(true))
            {
                // Some drivers refuse a multisampled window; the plain one still plays.
                if (!Init(false)) return null;
                plan = new AntiAliasingPlan(false, graphics.Fxaa);
            }
        }

        var smoothing = plan.Msaa ? "4x multisampling" : plan.Fxaa ? "an edge filter" : "no edge smoothing";
        log.Write(LogLevel.Info, $"Renderer: {renderer ?? "unknown"}; drawing with {smoothing}.");
        return plan;
    }

    /// <summary>Opened hidden: its size and place are only known once the monitor can be asked.</summary>
    private static bool Init(bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        return Raylib.IsWindowReady();
    }

    private sealed class Frame(World world, SceneRenderer scene, ScenePass pass, LabelRenderer labels, UiRenderer ui, DebugOverlay overlay, DemoAdOverlay ads,
        DemoStoreOverlay storeOverlay, DemoStore? store, DesktopHaptics? haptics, GameFont font, FrameStats stats)
    {
        public DebugOverlay Overlay => overlay;

        public ScenePass Pass => pass;

        public DemoAdOverlay Ads => ads;

        public DemoStoreOverlay StoreOverlay => storeOverlay;

        public DemoStore? Store => store;

        public DesktopHaptics? Haptics => haptics;

        public void Draw(string? screenshotPath, ILog log)
        {
            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            scene.CameraOffset = haptics?.CameraOffset ?? System.Numerics.Vector3.Zero;
            pass.Draw(scene, world, width, height, (float)Raylib.GetTime(), ads.Covers(world.Ads));
            labels.Draw(world, scene, width, height, ui.HudRects);
            ui.Draw(world, width, height);
            if (store is not null) storeOverlay.Draw(store, width, height, font);
            ads.Draw(world.Ads, width, height, font);
            overlay.Draw(font, Raylib.GetFPS(), stats.LastSimMs, scene.DrawnLastFrame);
            UiDrawMode.Reset();
            if (screenshotPath is not null)
            {
                Rlgl.DrawRenderBatchActive();
                SaveScreenshot(screenshotPath, log);
            }

            pass.FrameDrawn();
            Raylib.EndDrawing();
        }
    }

    /// <summary>Reads the frame just drawn and writes it as a PNG at the given path (not the working folder).</summary>
    private static void SaveScreenshot(string path, ILog log)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"The screenshot folder for {full} could not be made: {ex.Message}");
            return;
        }

        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) log.Write(LogLevel.Info, $"Screenshot saved to {full}");
        else log.Write(LogLevel.Error, $"The screenshot could not be written to {full}.");
    }
}
