using System.Numerics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Rendering;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static VirtualCamera Rig(string name, Transform target, Vector3 offset, int priority = 10, float damping = 0f)
    {
        var vc = new SceneObject(name).AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.LookAt = target;
        vc.FollowOffset = offset;
        vc.Priority = priority;
        vc.FollowDamping = damping;
        return vc;
    }

    [Fact]
    public void TheActiveVirtualCameraDrivesTheMainCameraAndSwitchingBlends()
    {
        var player = new SceneObject("Player").Transform;
        var camObj = new SceneObject("Main") { Tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var brain = camObj.AddComponent<CameraBrain>();
        brain.BlendTime = 0.5f;
        var high = Rig("High", player, new Vector3(0f, 10f, 10f));
        var side = Rig("Side", player, new Vector3(10f, 2f, 0f), priority: 5);

        _host.Step();
        Assert.Equal(new Vector3(0f, 10f, 10f), camObj.Transform.Position);
        var forward = camObj.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(0f, -10f, -10f))) > 0.9999f);

        high.Enabled = false;
        _host.Step(0.25f);
        Assert.True(brain.IsBlending);
        var midway = camObj.Transform.Position;
        Assert.InRange(midway.X, 1f, 9f);

        _host.StepSeconds(0.5f, 0.05f);
        Assert.False(brain.IsBlending);
        Assert.True(Vector3.Distance(new Vector3(10f, 2f, 0f), camObj.Transform.Position) < 1e-3f);
        Assert.Same(side, VirtualCamera.Active);
    }

    [Fact]
    public void DampedFollowLagsAndThenCatchesUp()
    {
        var target = new SceneObject("Target").Transform;
        var vc = Rig("Follow", target, new Vector3(0f, 5f, 5f), damping: 0.3f);
        var camObj = new SceneObject("Main");
        camObj.AddComponent<Camera>();
        camObj.AddComponent<CameraBrain>();
        _host.Step();

        target.Position = new Vector3(10f, 0f, 0f);
        _host.Step(0.05f);
        Assert.InRange(camObj.Transform.Position.X, 0.01f, 9f);
        _host.StepSeconds(3f, 0.05f);
        Assert.Equal(10f, camObj.Transform.Position.X, 2);
        Assert.Same(vc, VirtualCamera.Active);
    }
}
