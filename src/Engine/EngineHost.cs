using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Platform;
using Quillmoor.Engine.Routines;
using Quillmoor.Engine.Storage;
using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine;

/// <summary>
/// Owns everything of one run: the scenes, the clocks, the random source, the routine driver, the templates,
/// the log and the plugged-in modules. The static facades (<see cref="Time"/>, <see cref="Scene"/>, <see cref="Rng"/> …)
/// route to <see cref="Current"/>; creating a host makes it current and runs every <see cref="ResetOnNewHostAttribute"/> method.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static EngineHost? _current;
    private readonly List<IEngineModule> _modules = new();
    private SceneDefinition? _pendingSceneLoad;
    private bool _inFrame;
    private bool _quitBroadcast;
    private PreferencesStore? _prefs;

    /// <summary>Creates a host and makes it current.</summary>
    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        Log = new ConsoleLog(Options.WriteLogFile ? Options.DataDirectory : null, Options.Console) { ConsoleSeverity = Options.ConsoleSeverity };
        Clock = new FrameClock();
        Random = new RandomService(Options.Seed);
        Platform = Options.Platform?.Invoke(Log) ?? new DesktopPlatformServices(Log);
        Lifecycle = new ComponentLifecycle(this);
        Routines = new RoutineDriver(this);
        Templates = new TemplateLibrary(this);
        MainThread = new MainThreadContext(Log);
        ActiveScene = new LoadedScene("Main");
        KeptScene = new LoadedScene("KeptAcrossLoads");
        // First module: physics-step tweens run before the physics world in each fixed step.
        Tweens = AddModule(new TweenManager(Clock, Log));
        PhysicsWorld = AddModule(new Physics.PhysicsWorld(this));
        Audio = AddModule(new Audio.AudioSystem(this));
        _current = this;
        StaticStateReset.RunAll(Log);
    }

    /// <summary>The host the static facades route to.</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine host is running; create an EngineHost first.");

    /// <summary>True while a host is current.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>The options the host was created with.</summary>
    public EngineHostOptions Options { get; }

    /// <summary>The console log.</summary>
    public ConsoleLog Log { get; }

    /// <summary>The clocks.</summary>
    public FrameClock Clock { get; }

    /// <summary>The random source.</summary>
    public RandomService Random { get; }

    /// <summary>The routine driver.</summary>
    public RoutineDriver Routines { get; }

    /// <summary>The tween engine (also reached through <see cref="Tweening.Tweens"/>).</summary>
    public TweenManager Tweens { get; }

    /// <summary>Sound effects and music (silent until a sound device is attached).</summary>
    public Audio.AudioSystem Audio { get; }

    /// <summary>Templates and resource paths.</summary>
    public TemplateLibrary Templates { get; }

    /// <summary>Device and application services: identity, language, network, URLs, volume, screen.</summary>
    public IPlatformServices Platform { get; }

    /// <summary>
    /// The preferences store in the data folder (in memory when the host has none), opened on first use and
    /// closed with the host.
    /// </summary>
    public PreferencesStore Prefs => _prefs ??= Options.DataDirectory is { } folder
        ? new PreferencesStore(folder, Log)
        : PreferencesStore.InMemory(Log);

    /// <summary>The physics world (colliders, bodies, queries), stepped in every fixed step.</summary>
    public Physics.PhysicsWorld PhysicsWorld { get; }

    /// <summary>The frame loop's synchronization context.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>True while the application is paused (minimised, in the background).</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the application has focus.</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>True once quitting was asked for; the desktop loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once <see cref="Restart"/> was asked for: the program builds a new host once this one has stopped.</summary>
    public bool RestartRequested { get; private set; }

    /// <summary>The network looks unreachable to the game for this run; see <see cref="Application.SimulateOffline"/>.</summary>
    public bool SimulateOffline { get; set; }

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Number of components currently active and enabled.</summary>
    public int LiveComponentCount => Lifecycle.LiveCount;

    internal ComponentLifecycle Lifecycle { get; }
    internal LoadedScene ActiveScene { get; private set; }
    internal LoadedScene KeptScene { get; }
    internal int BuildDepth { get; set; }
    internal bool IsBuilding => BuildDepth > 0;
    internal List<SceneObject>? PendingSceneRoots { get; set; }

    /// <summary>Adds a module to the frame loop; modules run in the order added.</summary>
    public T AddModule<T>(T module) where T : class, IEngineModule
    {
        _modules.Add(module);
        return module;
    }

    /// <summary>The first module of type T, or null.</summary>
    public T? GetModule<T>() where T : class
    {
        foreach (var m in _modules)
        {
            if (m is T t)
                return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the engine's fixed phase order.</summary>
    public void RunFrame(float realDelta)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        _inFrame = true;
        try
        {
            Clock.BeginFrame(realDelta);
            ForEachModule(static m => m.PollInput(), "PollInput");

            while (Clock.TryTakeFixedStep())
            {
                Clock.InFixedStep = true;
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdate();
                Routines.RunFixedStep();
                float step = Clock.FixedDeltaTime;
                for (int i = 0; i < _modules.Count; i++)
                    RunModule(_modules[i], step);
                Clock.InFixedStep = false;
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();
            MainThread.Pump();
            Routines.RunPolled();
            ForEachModule(static m => m.Update(), "Update");
            Lifecycle.RunLateUpdate();
            ForEachModule(static m => m.LateUpdate(), "LateUpdate");
            if (!Options.Headless)
                ForEachModule(static m => m.Render(), "Render");
            Routines.RunEndOfFrame();
            Lifecycle.FlushDestroyQueue();
            if (_pendingSceneLoad is { } next)
            {
                _pendingSceneLoad = null;
                LoadScene(next);
            }
            ForEachModule(static m => m.EndFrame(), "EndFrame");
        }
        finally
        {
            _inFrame = false;
            if (QuitRequested && !RestartRequested)
                BroadcastQuitOnce();
            Clock.InFixedStep = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Unloads the active scene (its objects are destroyed now) and builds another; kept objects stay.</summary>
    public void LoadScene(SceneDefinition scene)
    {
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            if (i < old.Roots.Count)
                Lifecycle.DestroyNow(old.Roots[i]);
        }
        ActiveScene = new LoadedScene(scene.Name);
        var roots = new List<SceneObject>();
        PendingSceneRoots = roots;
        BuildDepth++;
        try
        {
            scene.Build();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
        }
        finally
        {
            BuildDepth--;
            PendingSceneRoots = null;
        }
        foreach (var root in roots)
        {
            if (root.Transform.Parent is null && !root.IsDestroyed)
                root.AttachToScene(ActiveScene);
        }
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void RequestSceneLoad(SceneDefinition scene) => _pendingSceneLoad = scene;

    /// <summary>Name of the active scene.</summary>
    public string ActiveSceneName => ActiveScene.Name;

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.OwningScene != ActiveScene)
            return;
        root.DetachFromScene();
        root.AttachToScene(KeptScene);
    }

    /// <summary>Signals that the application was paused (true) or resumed (false); every active component hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    /// <summary>Signals that the application gained (true) or lost (false) focus; every active component hears it.</summary>
    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    /// <summary>
    /// Quits: every active component hears it once — at the end of the current frame when called during one, so what
    /// the rest of the frame changes is still there for quit handlers to save — then the loop stops.
    /// </summary>
    /// <param name="exitCode">The process exit code, recorded on <see cref="Platform"/>.</param>
    public void Quit(int exitCode = 0)
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        Platform.Quit(exitCode);
        if (!_inFrame)
            BroadcastQuitOnce();
    }

    /// <summary>
    /// Stops this run after the current frame without its quit handlers (nothing of this session is saved on the way
    /// out), for the program to start afresh; see <see cref="RestartRequested"/>.
    /// </summary>
    public void Restart()
    {
        if (QuitRequested)
            return;
        RestartRequested = true;
        QuitRequested = true;
    }

    private void BroadcastQuitOnce()
    {
        if (_quitBroadcast)
            return;
        _quitBroadcast = true;
        Lifecycle.BroadcastQuit();
    }

    /// <summary>Shuts the modules down and closes the log; the host stops being current.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        for (int i = _modules.Count - 1; i >= 0; i--)
        {
            try
            {
                _modules[i].Shutdown();
            }
            catch (Exception e)
            {
                Log.Error($"Shutdown of {_modules[i].GetType().Name} threw: {e}");
            }
        }
        // Quit handlers have saved by now; closing the store checkpoints its file.
        _prefs?.Dispose();
        Log.Dispose();
        if (_current == this)
            _current = null;
    }

    private void RunModule(IEngineModule module, float step)
    {
        try
        {
            module.FixedStep(step);
        }
        catch (Exception e)
        {
            Log.Error($"FixedStep of {module.GetType().Name} threw: {e}");
        }
    }

    private void ForEachModule(Action<IEngineModule> phase, string name)
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            try
            {
                phase(_modules[i]);
            }
            catch (Exception e)
            {
                Log.Error($"{name} of {_modules[i].GetType().Name} threw: {e}");
            }
        }
    }
}
