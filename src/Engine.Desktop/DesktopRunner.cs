using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Ui;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// Opens the window and drives a host frame by frame: input into the engine, focus and minimise as the host's focus
/// and pause signals, closing the window as quit, Alt+Enter and F11 as the fullscreen (borderless) toggle, F3 as the
/// debug views (figures, then figures and collider outlines), F12 as a screenshot, and an optional last-frame screenshot. With
/// <see cref="DesktopOptions.RememberWindow"/> the window's size, position and fullscreen state carry over between runs.
/// </summary>
public sealed class DesktopRunner
{
    private readonly EngineHost _host;
    private readonly DesktopOptions _options;
    private int _shotCounter;
    private int _appliedTargetFps;
    private bool _appliedVSync;
    private bool _fullscreenApplied;

    // The last windowed placement: what is remembered while fullscreen hides it.
    private (int X, int Y, int Width, int Height) _windowed;

    /// <summary>Prepares a runner for a host that was created with <c>Headless = false</c>.</summary>
    public DesktopRunner(EngineHost host, DesktopOptions options)
    {
        _host = host;
        _options = options;
    }

    /// <summary>Called before every frame with its index (tests inject automation events here).</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The renderer added to the host.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Chooses each frame's time step from the measured one (a recording notes it, a replay replaces it).</summary>
    public Func<float, float>? FrameDelta { get; set; }

    /// <summary>Runs until the window closes, the host quits or the frame budget is spent; returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayProbe.CanOpenDisplay())
        {
            _host.Log.Error(DisplayProbe.NoDisplayMessage);
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.RouteTo(_host.Log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        var remembered = _options.RememberWindow
            ? WindowMemory.Load(_host.Prefs, _host.Log, _options.Width, _options.Height)
            : new WindowMemory(_options.Width, _options.Height, null, null, false);
        if (_options.ExplicitSize)
            remembered = remembered with { Width = _options.Width, Height = _options.Height };
        Raylib.InitWindow(remembered.Width, remembered.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            _host.Log.Error("The window could not be created.");
            return 3;
        }
        try
        {
            Restore(remembered);
            SetIcon();
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(_options.TargetFps);
            _appliedTargetFps = _options.TargetFps;
            _host.Clock.TargetFrameRate = _options.TargetFps;
            IInputBackend input = new RaylibInput();
            UiSystem.Install(_host, _options.WrapInput?.Invoke(input) ?? input);
            Renderer = _host.GetModule<RaylibRenderer>() ?? _host.AddModule(new RaylibRenderer());
            if (_options.Sound && RaylibSoundDevice.TryOpen(_host.Log) is { } sound)
                _host.Audio.Attach(sound);
            Loop();
            return 0;
        }
        finally
        {
            if (_options.RememberWindow && Raylib.IsWindowReady())
                Remember();
            // raylib keeps its window flags across CloseWindow: leave fullscreen so a later window in this process starts windowed.
            if (Raylib.IsWindowReady() && _fullscreenApplied)
            {
                Raylib.ToggleBorderlessWindowed();
                _fullscreenApplied = false;
            }
            Renderer?.Shutdown();
            _host.Audio.Detach();
            if (Raylib.IsWindowReady())
                Raylib.CloseWindow();
        }
    }

    // InitWindow has centred the window on the primary monitor; a remembered place is taken only where it can be seen.
    private void Restore(WindowMemory remembered)
    {
        if (remembered.X is { } x && remembered.Y is { } y)
        {
            Span<(int X, int Y, int Width, int Height)> monitors = stackalloc (int, int, int, int)[Math.Clamp(Raylib.GetMonitorCount(), 0, 16)];
            for (int i = 0; i < monitors.Length; i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                monitors[i] = ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            }

            if (WindowMemory.IsOnAMonitor(x, y, remembered.Width, remembered.Height, monitors))
                Raylib.SetWindowPosition(x, y);
            else
                _host.Log.Warning($"The remembered window position {x},{y} is off every monitor; the window opens centred.");
        }

        NoteWindowed();
        if (remembered.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreenApplied = Display.Fullscreen = true;
        }
    }

    private void NoteWindowed()
    {
        var p = Raylib.GetWindowPosition();
        _windowed = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void Remember()
    {
        if (!_fullscreenApplied)
            NoteWindowed();
        new WindowMemory(_windowed.Width, _windowed.Height, _windowed.X, _windowed.Y, _fullscreenApplied).Save(_host.Prefs);
    }

    // The game may change the target rate and vertical sync (live tuning does); the window follows.
    private void ApplyFrameSettings()
    {
        int target = _host.Clock.TargetFrameRate;
        if (target != _appliedTargetFps)
        {
            Raylib.SetTargetFPS(Math.Max(0, target));
            _appliedTargetFps = target;
        }
        if (Display.VSync != _appliedVSync)
        {
            if (Display.VSync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = Display.VSync;
        }
    }

    // F3 steps through: nothing, the frame and draw-call figures, the figures with the colliders' outlines.
    private void CycleDebugViews()
    {
        var physics = _host.PhysicsWorld;
        if (Renderer is not { } renderer)
            physics.ShowDebugOutlines = !physics.ShowDebugOutlines;
        else if (!renderer.ShowStats)
            renderer.ShowStats = true;
        else if (!physics.ShowDebugOutlines)
            physics.ShowDebugOutlines = true;
        else
            renderer.ShowStats = physics.ShowDebugOutlines = false;
    }

    private void Loop()
    {
        bool quitAfterFrame = false;
        for (int frame = 0; ; frame++)
        {
            if (_options.Frames is { } max && frame >= max)
                break;
            BeforeFrame?.Invoke(frame);
            if (Raylib.WindowShouldClose())
                quitAfterFrame = true;
            // Going away: focus is lost, then the application pauses; coming back: it resumes, then gets focus.
            bool paused = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
            bool focused = Raylib.IsWindowFocused() && !paused;
            if (!focused)
            {
                _host.SetFocused(false);
                _host.SetPaused(paused);
            }
            else
            {
                _host.SetPaused(paused);
                _host.SetFocused(true);
            }
            bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (!fullscreen)
                NoteWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F11) ||
                ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                Display.Fullscreen = !Display.Fullscreen;
            // The game may ask for it too (the settings' switch). The window's own flag lags a frame behind a toggle,
            // so the state last applied is compared, never the flag.
            if (Display.Fullscreen != _fullscreenApplied)
            {
                Raylib.ToggleBorderlessWindowed();
                _fullscreenApplied = Display.Fullscreen;
            }
            var dpiScale = Raylib.GetWindowScaleDPI();
            Display.Set(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 96f * MathF.Max(1f, dpiScale.X));

            ApplyFrameSettings();
            float dt = _options.FixedFrameDelta > 0f ? _options.FixedFrameDelta : Raylib.GetFrameTime();
            if (FrameDelta is { } chooseDelta)
                dt = chooseDelta(dt);
            Raylib.BeginDrawing();
            _host.RunFrame(dt);
            bool last = quitAfterFrame || _host.QuitRequested || (_options.Frames is { } n && frame + 1 >= n);
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
                CycleDebugViews();
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
                Screenshots.Save(Path.Combine(_options.ScreenshotDirectory, $"quillmoor-{DateTime.Now:yyyyMMdd-HHmmss}-{++_shotCounter}.png"));
            if (last && _options.ScreenshotPath is { } path)
                Screenshots.Save(path);
            Raylib.EndDrawing();
            if (frame == 0 && _options.ReportStartUp)
                LogStartUp();
            FramesRun = frame + 1;
            if (quitAfterFrame && !_host.QuitRequested)
                _host.Quit();
            if (_host.QuitRequested)
                break;
        }
    }

    private void SetIcon()
    {
        if (_options.IconPath is not { } path)
            return;
        if (!File.Exists(path))
        {
            _host.Log.Warning($"The window icon '{path}' is missing; the window keeps the system's icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (Raylib.IsImageValid(image))
            Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    // Measured from the process's start, so it covers the runtime's own start-up, not only this runner's.
    private void LogStartUp()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        _host.Log.Info($"First frame shown {elapsed.TotalMilliseconds:0} ms after the process started.");
    }
}
