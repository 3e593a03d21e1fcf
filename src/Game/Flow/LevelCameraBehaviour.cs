using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Flow;

/// <summary>
/// Keeps the camera rig's virtual cameras on the gunman of the level being played: each loaded level brings its
/// own gunman, so the cameras are pointed at him whenever a level starts.
/// </summary>
public sealed class LevelCameraBehaviour : SceneComponent
{
    private readonly Action _onGameStarted;
    private bool _listening;

    public LevelCameraBehaviour() => _onGameStarted = PointAtGunman;

    /// <summary>The cameras that follow the gunman (authored).</summary>
    public List<VirtualCamera> Cameras { get; } = new();

    /// <summary>Points every camera at the current level's gunman; nothing while no level is loaded.</summary>
    public void PointAtGunman()
    {
        if (InGameController.Instance?.CurrentLevel?.PlayerBehaviour is not { IsDestroyed: false } gunman)
            return;
        foreach (var camera in Cameras)
        {
            if (camera is null || camera.IsDestroyed)
                continue;
            camera.Follow = gunman.Transform;
            camera.LookAt = gunman.Transform;
        }
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        InGameController.GameStarted += _onGameStarted;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        InGameController.GameStarted -= _onGameStarted;
        _listening = false;
    }
}
