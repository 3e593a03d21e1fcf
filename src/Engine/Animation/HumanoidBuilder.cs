using System.Numerics;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Engine.Animation;

/// <summary>
/// Builds a humanoid figure from primitives: a bone hierarchy laid out by <see cref="HumanoidLayout"/> (so clips
/// address it by path), a weapon socket on each hand and a box or sphere per body piece, drawn by a
/// <see cref="MeshRenderer"/> with one material per colour of the figure. No model files are needed.
/// </summary>
public static class HumanoidBuilder
{
    private enum Paint { Skin, Shirt, Trousers, Shoes, Hair }

    // Per bone: size of its piece (width, height, depth before bulk), the piece's centre from the bone, its colour.
    private static readonly (HumanBone Bone, Vector3 Size, Vector3 Centre, BodyShapeKind Shape, Paint Paint)[] _pieces =
    [
        (HumanBone.Hips, new(0.32f, 0.16f, 0.19f), new(0f, 0.02f, 0f), BodyShapeKind.Box, Paint.Trousers),
        (HumanBone.Spine, new(0.3f, 0.24f, 0.17f), new(0f, 0.11f, 0f), BodyShapeKind.Box, Paint.Shirt),
        (HumanBone.Chest, new(0.4f, 0.3f, 0.21f), new(0f, 0.14f, 0f), BodyShapeKind.Box, Paint.Shirt),
        (HumanBone.Neck, new(0.08f, 0.1f, 0.08f), new(0f, 0.03f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.Head, new(0.22f, 0.23f, 0.23f), new(0f, 0.11f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.LeftUpperArm, new(0.1f, 0.29f, 0.1f), new(0f, -0.13f, 0f), BodyShapeKind.Box, Paint.Shirt),
        (HumanBone.LeftLowerArm, new(0.085f, 0.27f, 0.085f), new(0f, -0.13f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.LeftHand, new(0.07f, 0.11f, 0.09f), new(0f, -0.05f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.RightUpperArm, new(0.1f, 0.29f, 0.1f), new(0f, -0.13f, 0f), BodyShapeKind.Box, Paint.Shirt),
        (HumanBone.RightLowerArm, new(0.085f, 0.27f, 0.085f), new(0f, -0.13f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.RightHand, new(0.07f, 0.11f, 0.09f), new(0f, -0.05f, 0f), BodyShapeKind.Box, Paint.Skin),
        (HumanBone.LeftUpperLeg, new(0.15f, 0.46f, 0.15f), new(0f, -0.21f, 0f), BodyShapeKind.Box, Paint.Trousers),
        (HumanBone.LeftLowerLeg, new(0.12f, 0.45f, 0.12f), new(0f, -0.21f, 0f), BodyShapeKind.Box, Paint.Trousers),
        (HumanBone.LeftFoot, new(0.11f, 0.07f, 0.25f), new(0f, -0.025f, -0.06f), BodyShapeKind.Box, Paint.Shoes),
        (HumanBone.RightUpperLeg, new(0.15f, 0.46f, 0.15f), new(0f, -0.21f, 0f), BodyShapeKind.Box, Paint.Trousers),
        (HumanBone.RightLowerLeg, new(0.12f, 0.45f, 0.12f), new(0f, -0.21f, 0f), BodyShapeKind.Box, Paint.Trousers),
        (HumanBone.RightFoot, new(0.11f, 0.07f, 0.25f), new(0f, -0.025f, -0.06f), BodyShapeKind.Box, Paint.Shoes),
        // The hair and the nose show which way the head faces.
        (HumanBone.Head, new(0.235f, 0.05f, 0.245f), new(0f, 0.215f, 0.005f), BodyShapeKind.Box, Paint.Hair),
        (HumanBone.Head, new(0.04f, 0.06f, 0.05f), new(0f, 0.09f, -0.125f), BodyShapeKind.Box, Paint.Skin),
    ];

    /// <summary>Builds a figure named <paramref name="name"/> (under <paramref name="parent"/> when given) and returns its skeleton.</summary>
    public static HumanoidSkeleton Build(string name, HumanoidDescription? description = null, Transform? parent = null)
    {
        description ??= new HumanoidDescription();
        var root = new SceneObject(name, parent);
        root.Transform.LocalScale = new Vector3(description.Size);
        var skeleton = root.AddComponent<HumanoidSkeleton>();
        skeleton.Description = description;
        for (int i = 0; i < HumanoidLayout.BoneCount; i++)
        {
            var bone = (HumanBone)i;
            var parentNode = HumanoidLayout.Parent(bone) is { } p ? skeleton.Bone(p) : root.Transform;
            var node = new SceneObject(bone.ToString(), parentNode).Transform;
            node.LocalPosition = HumanoidLayout.RestOffset(bone);
            skeleton.SetBone(bone, node);
        }
        skeleton.LeftHandSocket = Socket(HumanoidLayout.LeftHandSocket, skeleton.Bone(HumanBone.LeftHand));
        skeleton.RightHandSocket = Socket(HumanoidLayout.RightHandSocket, skeleton.Bone(HumanBone.RightHand));
        var materials = new Material?[Enum.GetValues<Paint>().Length];
        foreach (var piece in _pieces)
        {
            var node = new SceneObject(piece.Bone + "Shape", skeleton.Bone(piece.Bone)).Transform;
            node.LocalPosition = piece.Centre;
            node.LocalScale = new Vector3(piece.Size.X * description.Bulk, piece.Size.Y, piece.Size.Z * description.Bulk);
            var colour = ColourOf(description, piece.Paint);
            skeleton.AddSegment(new BodySegment(piece.Bone, node, piece.Shape, colour));
            var renderer = node.SceneObject.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMeshes.Get(piece.Shape == BodyShapeKind.Sphere ? PrimitiveType.Sphere : PrimitiveType.Box);
            renderer.Material = materials[(int)piece.Paint] ??= new Material(colour);
        }
        return skeleton;
    }

    private static Transform Socket(string name, Transform hand)
    {
        var socket = new SceneObject(name, hand).Transform;
        socket.LocalPosition = new Vector3(0f, -0.09f, 0f);
        // A held weapon's forward (−Z) runs down the hand, so it points where the arm points.
        socket.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        return socket;
    }

    private static Color ColourOf(HumanoidDescription d, Paint paint) => paint switch
    {
        Paint.Skin => d.Skin,
        Paint.Shirt => d.Shirt,
        Paint.Trousers => d.Trousers,
        Paint.Shoes => d.Shoes,
        _ => d.Hair,
    };
}
