/*
 * Builds the navigation scene on which the tests in this namespace run. The constructor creates
 * Nav and its three managers under one root and subscribes to their events; the Add methods then
 * create views, register them as definitions and subscribe to them too. A test adds its content,
 * calls Started to run the first frame, acts through the managers and steps the host to let time
 * pass. The journal's lines begin with "view" or with the manager's name, so one list shows how
 * the two interleave.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Logging;
using ZettaNavigation;

namespace Quillmoor.Sdk.Tests.Navigation;

/// <summary>
/// A scene with the three managers and tiny views, all events of which are written to one journal. Views are
/// authored inactive, as in the game's scenes.
/// </summary>
public sealed class NavScene : IDisposable
{
    /// <summary>
    /// Set only by the parameterless constructor; it decides whether Dispose also ends the host.
    /// </summary>
    private readonly bool _ownsHost;

    public NavScene()
        : this(new TestHost())
    {
        _ownsHost = true;
    }

    /// <summary>The managers on a host that someone else owns and disposes.</summary>
    public NavScene(TestHost host)
    {
        Host = host;
        ZetLog.IsDebugModeOn = true;
        var root = new SceneObject("Navigation");
        Nav = root.AddComponent<Nav>();
        Panels = new SceneObject("Panels", root.Transform).AddComponent<PanelManager>();
        Popups = new SceneObject("Popups", root.Transform).AddComponent<PopupManager>();
        Overlays = new SceneObject("Overlays", root.Transform).AddComponent<OverlayManager>();
        Nav.PanelManager = Panels;
        Nav.PopupManager = Popups;
        Nav.OverlayManager = Overlays;
        // The managers are recorded before any view exists, so no event of a view's opening or
        // closing is missed.
        Record(Panels, "panels");
        Record(Popups, "popups");
        Record(Overlays, "overlays");
    }

    public TestHost Host { get; }

    public Nav Nav { get; }

    public PanelManager Panels { get; }

    public PopupManager Popups { get; }

    public OverlayManager Overlays { get; }

    public List<string> Journal { get; } = new();

    /// <summary>Lines the SDK's loggers wrote, without the engine's own.</summary>
    public IEnumerable<string> Lines(LogSeverity severity) =>
        Host.LogLines.Where(l => l.Severity == severity).Select(l => l.Message);

    public IEnumerable<string> Errors => Lines(LogSeverity.Error);

    /// <summary>
    /// For tests that need their own view class. No close button is added here, unlike in the plain
    /// AddPopup.
    /// </summary>
    public T AddPanel<T>(string contentType) where T : PanelView, new() => Add<T>(Panels, contentType);

    public TestPanel AddPanel(string contentType) => Add<TestPanel>(Panels, contentType);

    /// <summary>A popup with a close button and one element that goes with it.</summary>
    public TestPopup AddPopup(string contentType) => WithCloseButton(Add<TestPopup>(Popups, contentType));

    public T AddPopup<T>(string contentType) where T : PopupView, new() => Add<T>(Popups, contentType);

    public TestOverlay AddOverlay(string contentType) => Add<TestOverlay>(Overlays, contentType);

    /// <summary>
    /// Returns the view it was given, so the call can wrap an Add call. The button and icon are
    /// created as children of any view, but they are wired up only for popups and overlays; a panel
    /// would get two loose children.
    /// </summary>
    public static T WithCloseButton<T>(T view) where T : ContentBase
    {
        var button = new SceneObject("Close", view.Transform).AddComponent<Button>();
        var element = new SceneObject("CloseIcon", view.Transform);
        switch (view)
        {
            case PopupView popup:
                popup.CloseButton = button;
                popup.CloseButtonElements.Add(element);
                break;
            case OverlayView overlay:
                overlay.CloseButton = button;
                overlay.CloseButtonElements.Add(element);
                break;
        }
        return view;
    }

    /// <summary>Runs the first frame, in which the managers start.</summary>
    public NavScene Started()
    {
        Host.Step();
        // Drops what was recorded until now, so a test's journal starts with its own actions.
        // Content can still be added afterwards.
        Journal.Clear();
        return this;
    }

    /// <summary>
    /// A host that was passed in stays alive for its owner.
    /// </summary>
    public void Dispose()
    {
        if (_ownsHost)
            Host.Dispose();
    }

    private T Add<T>(ContentManagerBase manager, string contentType) where T : ContentBase, new()
    {
        var obj = new SceneObject(contentType, manager.Transform);
        // Deactivated before the component is attached, so the view does not start out on an
        // active object.
        obj.SetActive(false);
        var view = obj.AddComponent<T>();
        view.ContentType = contentType;
        // Subscribed before the manager gets to know the view, so the view's line comes ahead of
        // the manager's for the same report, as in "view A Opened" and then "panels Opened A".
        view.Opening += () => Journal.Add($"view {contentType} Opening");
        view.Opened += () => Journal.Add($"view {contentType} Opened");
        view.Closed += ok => Journal.Add($"view {contentType} Closed({ok})");
        manager.AddDefinition(contentType, view);
        return view;
    }

    /// <summary>
    /// The name is the prefix of each line: opening "A" in the panel manager gives "panels Opening
    /// A".
    /// </summary>
    private void Record(ContentManagerBase manager, string name)
    {
        manager.Opening += t => Journal.Add($"{name} Opening {t}");
        manager.ActiveViewChanged += t => Journal.Add($"{name} ActiveViewChanged {t}");
        manager.Opened += t => Journal.Add($"{name} Opened {t}");
        manager.Closing += t => Journal.Add($"{name} Closing {t}");
        manager.Closed += t => Journal.Add($"{name} Closed {t}");
    }
}
