using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Ui;

/// <summary>Keeps world-space UI (hit-point bars, damage numbers) facing the camera: every frame the node takes the main camera's rotation.</summary>
public sealed class BillboardHelper : SceneComponent
{
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera)
            Transform.Rotation = camera.Transform.Rotation;
    }
}
