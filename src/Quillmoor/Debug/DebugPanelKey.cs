using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Devices;
using ZettaNavigation;

namespace Quillmoor.App.Debug;

/// <summary>Opens and closes the debug panel with F1, over whatever screen is showing.</summary>
internal sealed class DebugPanelKey : SceneComponent
{
    /// <summary>Listens for F1 in every scene loaded from now on; the panel is built in a scene's overlays on first use.</summary>
    public static void Add(SessionRecorder? recorder, string recordingsFolder)
    {
        var holder = new SceneObject("Debug Panel Key");
        var key = holder.AddComponent<DebugPanelKey>();
        key._recorder = recorder;
        key._recordingsFolder = recordingsFolder;
        Scene.KeepAcrossSceneLoads(holder);
    }

    private SessionRecorder? _recorder;
    private string _recordingsFolder = "recordings";

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.F1) || Nav.Overlay is not { } overlays)
            return;
        if (overlays.GetOverlayView(DebugPanel.Type) is null)
        {
            var panel = DebugPanelBuilder.AddTo(overlays);
            panel.Recorder = _recorder;
            panel.RecordingsFolder = _recordingsFolder;
            if (EngineHost.Current.GetModule<RaylibRenderer>() is { } renderer)
                panel.DrawCalls = () => renderer.DrawCalls.Total;
        }
        if (overlays.ActiveOverlayView is DebugPanel)
            overlays.Close();
        else
            overlays.Open(DebugPanel.Type);
    }
}
