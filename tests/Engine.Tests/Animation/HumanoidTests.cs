/*
 * Builds a humanoid figure at two sizes and checks where its lowest and highest segments end, that
 * each bone is found at its layout path, that the sockets hang from the hands and that the
 * rendered colours match the segments.
 */
using System.Numerics;
using Quillmoor.Engine.Animation;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Animation;

public sealed class HumanoidTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes the node position as the segment's centre, so half the world scale in Y reaches its
    /// bottom. Node rotation is not taken into account.
    /// </summary>
    private static float Lowest(HumanoidSkeleton s) => s.Segments.Min(seg => seg.Node.Position.Y - seg.Node.LossyScale.Y / 2f);

    private static float Highest(HumanoidSkeleton s) => s.Segments.Max(seg => seg.Node.Position.Y + seg.Node.LossyScale.Y / 2f);

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void AFigureStandsOnTheGroundAtItsSizeWithEveryBoneAtItsPath(float size)
    {
        var skeleton = HumanoidBuilder.Build("Gunman", new HumanoidDescription { Size = size });

        Assert.Equal(0f, Lowest(skeleton), 2);
        // At size 1.5 the top must lie between 2.625 and 2.85.
        Assert.InRange(Highest(skeleton), 1.75f * size, 1.9f * size);
        foreach (var bone in Enum.GetValues<HumanBone>())
            Assert.Same(skeleton.Bone(bone), skeleton.Transform.Find(HumanoidLayout.Path(bone)));
        Assert.Same(skeleton.Bone(HumanBone.RightHand), skeleton.RightHandSocket.Parent);
        Assert.Same(skeleton.Bone(HumanBone.LeftHand), skeleton.LeftHandSocket.Parent);
        Assert.All(skeleton.Segments, s => Assert.Equal(s.Color, s.Node.SceneObject.GetComponent<Quillmoor.Engine.Rendering.MeshRenderer>()!.Material.Color));
    }
}
