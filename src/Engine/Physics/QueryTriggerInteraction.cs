namespace Quillmoor.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off unless set).</summary>
    UseGlobal = 0,

    /// <summary>Triggers are never reported.</summary>
    Ignore = 1,

    /// <summary>Triggers are reported like solid colliders.</summary>
    Collide = 2,
}
