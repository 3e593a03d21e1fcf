using System.Numerics;

namespace Quillmoor.Engine.Physics;

/// <summary>A contact or trigger change waiting to be reported after the step.</summary>
internal readonly record struct PhysicsEvent(
    PhysicsEventKind Kind,
    long Key,
    Collider A,
    Collider B,
    Vector3 Point = default,
    Vector3 NormalAToB = default,
    Vector3 VelocityA = default,
    Vector3 VelocityB = default,
    byte Heard = 3);
