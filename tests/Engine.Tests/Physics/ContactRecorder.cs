/*
 * Turns the physics callbacks a scene object receives into text lines, so that a test can check
 * which contacts happened and in what order.
 */
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine.Tests.Physics;

/// <summary>Records trigger and collision callbacks as "Self>Event:Other" lines into a shared journal.</summary>
internal sealed class ContactRecorder : SceneComponent
{
    /// <summary>
    /// Settable so that several recorders can append to one list, which then holds their callbacks
    /// in call order.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public List<Collision> Collisions { get; } = new();
    public Action<Collider>? OnEnter { get; set; }

    private void Note(string what, Collider other) => Journal.Add($"{Name}>{what}:{other.Name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Written before the hook runs, so whatever OnEnter causes is journalled after its cause.
        Note("TriggerEnter", other);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Note("CollisionEnter", collision.Collider);
    }

    protected internal override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);
}
