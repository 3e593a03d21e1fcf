/*
 * Advances an angle by frame time and sets both position and rotation from it, overwriting
 * whatever else placed the node.
 */
using System.Numerics;
using Quillmoor.Engine;

namespace Quillmoor.App.Showcase;

/// <summary>Walks its node around a circle, facing the way it goes.</summary>
internal sealed class Orbiter : SceneComponent
{
    private float _angle;

    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 3f;
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f);
        var p = Centre + new Vector3(MathF.Cos(_angle) * Radius, 0f, MathF.Sin(_angle) * Radius);
        // The derivative of the position by angle, so it points along the path while
        // DegreesPerSecond is positive.
        var ahead = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle));
        Transform.SetPositionAndRotation(p, Rotation.LookRotation(ahead));
    }
}
