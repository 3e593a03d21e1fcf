namespace Quillmoor.Engine.Physics;

/// <summary>What a <see cref="PhysicsEvent"/> reports.</summary>
internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}
