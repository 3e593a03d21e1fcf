using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using ZettaUtils;

namespace Quillmoor.Game.Ui;

/// <summary>Switches between the level's virtual cameras: exactly the one at <see cref="CurrentIndex"/> is active.</summary>
public sealed class CameraController : SingletonBehaviour<CameraController>
{
    private static int _currentIndex;

    /// <summary>The rig's virtual cameras (authored).</summary>
    public List<VirtualCamera> VirtualCameras { get; } = new();

    /// <summary>The active camera's index (taken modulo the list's length); setting it switches cameras.</summary>
    public static int CurrentIndex
    {
        get => _currentIndex;
        set
        {
            _currentIndex = value;
            if (CameraController.FindActive() is { } controller)
                controller.Apply();
        }
    }

    /// <inheritdoc />
    protected override void OnAwake()
    {
    }

    /// <inheritdoc />
    protected override void Start() => Apply();

    private void Apply()
    {
        int n = VirtualCameras.Count;
        if (n == 0)
            return;
        int active = ((_currentIndex % n) + n) % n;
        for (int i = 0; i < n; i++)
        {
            if (VirtualCameras[i] is { IsDestroyed: false } cam && i != active)
                cam.SceneObject.SetActive(false);
        }
        if (VirtualCameras[active] is { IsDestroyed: false } current)
            current.SceneObject.SetActive(true);
    }

    [ResetOnNewHost]
    internal static void ResetStatics() => _currentIndex = 0;
}
