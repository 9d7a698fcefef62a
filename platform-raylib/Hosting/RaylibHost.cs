using System.Numerics;
using Raylib_cs;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;
using Stoneleaf.Platform.Hosting;
using Stoneleaf.Platform.Input;
using Stoneleaf.Platform.Raylib.Rendering;
using Stoneleaf.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Stoneleaf.Platform.Raylib.Hosting;

/// <summary>
/// The windowed host: opens a resizable portrait window, feeds the mouse to the engine as the single touch (and the
/// keyboard and gamepads through <see cref="DeviceInput"/>, as a virtual finger; the cursor hides during a drag), runs one
/// engine frame per displayed frame (measured time, clamped to 0.1 s; no game time while minimised) and shuts down cleanly.
/// </summary>
public static class RaylibHost
{
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>True when a window can be opened; opening one without a display kills the process natively.</summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs <paramref name="engine"/> in a window until it closes or the game quits; returns the exit code.</summary>
    /// <exception cref="NoDisplayException">There is no display to open the window on.</exception>
    public static int Run(Engine engine, RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay())
        {
            throw new NoDisplayException();
        }

        RaylibLogLevel.Apply(engine.IsDevelopmentBuild, options.Verbose);
        var kept = options.WindowSettingsPath is { } settingsPath
            ? WindowSettings.Load(settingsPath)
            : new WindowSettings { Width = options.Width, Height = options.Height };
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(kept.Width, kept.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            EngineLog.Error("could not open the window: the graphics driver refused it");
            return 1;
        }

        RL.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        SetIcon(options.IconPath);
        RL.SetExitKey(KeyboardKey.Null);
        // Remembered windows are fitted to their monitor; a size asked for outright (tests, screenshots) is kept exactly.
        var placement = options.WindowSettingsPath is null ? kept : Place(kept);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.StartFullScreen ?? kept.FullScreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        var world = RenderWorld.For(engine);
        var previousBackend = world.Backend;
        RaylibRenderBackend? backend = null;
        var clicks = QuickClickWatch.TryStart();
        try
        {
            backend = new RaylibRenderBackend(options.ContentDirectory ?? engine.Options.ContentDirectory, options.FontCacheDirectory);
            world.Backend = backend;
            options.OnBackendReady?.Invoke(backend);
            Loop(engine, options, backend, clicks, ref placement);
            return 0;
        }
        finally
        {
            if (options.WindowSettingsPath is { } path)
            {
                Remember(placement).Save(path);
            }

            clicks?.Dispose();
            world.Backend = previousBackend;
            backend?.Dispose();
            RL.CloseWindow();
            if (options.DisposeEngineOnExit)
            {
                engine.Dispose();
            }
        }
    }

    private static void SetIcon(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
        {
            EngineLog.Warning($"the window icon '{path}' could not be read: the window keeps the default icon");
            return;
        }

        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>Puts the (hidden) window on its kept monitor, or the current one, fitted to that monitor; returns where it went.</summary>
    private static WindowSettings Place(WindowSettings kept)
    {
        var monitors = RL.GetMonitorCount();
        var monitor = kept.Monitor >= 0 && kept.Monitor < monitors ? kept.Monitor : Math.Max(0, RL.GetCurrentMonitor());
        var fitted = (kept with { Monitor = monitor }).FitTo(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowSize(fitted.Width, fitted.Height);
        RL.SetWindowPosition((int)origin.X + fitted.X!.Value, (int)origin.Y + fitted.Y!.Value);
        return fitted;
    }

    /// <summary>The settings to keep: the last windowed placement (a full-screen window keeps the one it left) and the mode.</summary>
    private static WindowSettings Remember(WindowSettings placement) =>
        placement with { FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) };

    /// <summary>Follows the window while it is windowed, so that leaving full screen or quitting keeps where it was.</summary>
    private static void Track(ref WindowSettings placement)
    {
        if (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowMinimized() || RL.IsWindowState(ConfigFlags.HiddenWindow))
        {
            return;
        }

        var monitor = Math.Max(0, RL.GetCurrentMonitor());
        var origin = RL.GetMonitorPosition(monitor);
        var position = RL.GetWindowPosition();
        var x = (int)(position.X - origin.X);
        var y = (int)(position.Y - origin.Y);
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        if (placement.Monitor != monitor || placement.X != x || placement.Y != y || placement.Width != width || placement.Height != height)
        {
            placement = placement with { Monitor = monitor, X = x, Y = y, Width = width, Height = height };
        }
    }

    private static void Loop(Engine engine, RaylibHostOptions options, RaylibRenderBackend backend, QuickClickWatch? clicks, ref WindowSettings placement)
    {
        var screen = Screen.For(engine);
        var pointer = PointerState.For(engine);
        var devices = DeviceInput.For(engine);
        var cursor = new DragCursor();
        var targetFps = int.MinValue;
        var first = true;
        long frames = 0;
        while (!engine.QuitRequested && !RL.WindowShouldClose())
        {
            if (engine.Time.TargetFrameRate != targetFps)
            {
                targetFps = engine.Time.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(0, targetFps));
            }

            if (RL.IsKeyPressed(KeyboardKey.F11))
            {
                RL.ToggleBorderlessWindowed();
            }

            Track(ref placement);

            var dt = first ? 1f / Math.Max(1, targetFps) : Math.Clamp(RL.GetFrameTime(), 0f, MaxFrameSeconds);
            first = false;
            if (RL.IsWindowMinimized())
            {
                dt = 0f;
            }

            var realDelta = (double)dt;
            if (options.FrameTimes is { } recorded)
            {
                if (recorded() is not { } next)
                {
                    break;
                }

                realDelta = next;
            }

            var renderWidth = RL.GetRenderWidth();
            var renderHeight = RL.GetRenderHeight();
            var (frameWidth, frameHeight) = RaylibRenderBackend.FrameSizeFor(renderWidth, renderHeight);
            screen.SetSize(frameWidth, frameHeight);
            DeviceReader.Read(devices);
            var mouseDown = RL.IsMouseButtonDown(MouseButton.Left);
            var fingerDrove = devices.FeedPointer(pointer, dt * engine.Time.TimeScale, frameWidth, frameHeight, mouseDown);
            if (!pointer.ScriptDriven && !fingerDrove)
            {
                FeedPointer(pointer, renderWidth, renderHeight, frameWidth, frameHeight, clicks);
            }

            cursor.Follow(mouseDown);

            var frame = engine.Time.FrameCount + 1;
            var capture = options.ScreenshotPath is not null && frame >= options.ScreenshotFrame;
            if (capture)
            {
                backend.TakeScreenshot(options.ScreenshotPath!);
            }

            engine.RunFrame(realDelta);
            frames++;
            if (capture || (options.MaxFrames is { } max && frames >= max))
            {
                break;
            }
        }
    }

    /// <summary>Hides the mouse cursor while the left button drags, and shows it again once the button is up.</summary>
    private sealed class DragCursor
    {
        private const float DragPixels = 10f;
        private Vector2 _previous;
        private Vector2 _pressedAt;
        private bool _wasDown;
        private bool _hidden;

        public void Follow(bool down)
        {
            var mouse = RL.GetMousePosition();
            if (down && !_wasDown)
            {
                // The press came somewhere between the last frame and this one: where the mouse was then is the
                // nearest known point, so a drag flicked within one frame still counts.
                _pressedAt = _previous;
            }

            if (down && !_hidden && Vector2.Distance(mouse, _pressedAt) >= DragPixels)
            {
                RL.HideCursor();
                _hidden = true;
            }
            else if (!down && _hidden)
            {
                RL.ShowCursor();
                _hidden = false;
            }

            _wasDown = down;
            _previous = mouse;
        }
    }

    /// <summary>The mouse as the single touch, in frame pixels from the bottom left; a click the window missed comes as a press and a release.</summary>
    private static void FeedPointer(PointerState pointer, int renderWidth, int renderHeight, int frameWidth, int frameHeight, QuickClickWatch? clicks)
    {
        var mouse = RL.GetMousePosition();
        var screenWidth = Math.Max(1, RL.GetScreenWidth());
        var screenHeight = Math.Max(1, RL.GetScreenHeight());
        var x = (mouse.X * renderWidth / screenWidth) - ((renderWidth - frameWidth) / 2);
        var y = (mouse.Y * renderHeight / screenHeight) - ((renderHeight - frameHeight) / 2);
        var position = new Vector2(x, frameHeight - y);
        var down = RL.IsMouseButtonDown(MouseButton.Left);
        pointer.Set(position, down);
        var active = down || RL.IsMouseButtonReleased(MouseButton.Left);
        if (clicks?.Poll(RL.IsMouseButtonPressed(MouseButton.Left), active, RL.IsCursorOnScreen()) == true)
        {
            pointer.Set(position, true);
            pointer.Set(position, false);
        }
    }
}
