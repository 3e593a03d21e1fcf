using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.App.Showcase;

/// <summary>Keeps world-space UI turned like the main camera, so it always faces the viewer.</summary>
internal sealed class FaceCamera : SceneComponent
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam)
            Transform.Rotation = cam.Transform.Rotation;
    }
}
