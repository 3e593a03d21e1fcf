using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.App.Demos;

/// <summary>What the fight demos share: the sun leaning towards the view and a sky-cleared main camera following a target.</summary>
internal static class DemoStage
{
    /// <summary>Adds the sun.</summary>
    public static void AddSun()
    {
        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        light.Intensity = 1f;
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)));
    }

    /// <summary>Adds the main camera and a virtual camera that follows <paramref name="target"/> from <paramref name="offset"/>.</summary>
    public static VirtualCamera AddFollowCamera(Transform target, Vector3 offset)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camera.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SkyGradient;
        cam.SkyColor = new Color(0.38f, 0.62f, 0.95f);
        cam.HorizonColor = new Color(0.86f, 0.93f, 1f);
        cam.FieldOfView = 45f;
        camera.AddComponent<CameraBrain>();
        var rig = new SceneObject("Follow Camera").AddComponent<VirtualCamera>();
        rig.Follow = target;
        rig.LookAt = target;
        rig.FollowOffset = offset;
        rig.LookAtOffset = new Vector3(0f, 0f, -0.5f);
        rig.FollowDamping = 0.3f;
        rig.FieldOfView = 45f;
        return rig;
    }
}
