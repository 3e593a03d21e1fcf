using System.Numerics;
using Quillmoor.Engine;

namespace Quillmoor.App.Showcase;

/// <summary>Turns its node about an axis at a steady rate.</summary>
internal sealed class Spinner : SceneComponent
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 45f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
