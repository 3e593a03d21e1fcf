namespace Quillmoor.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), applied over the next physics step; mass matters.</summary>
    Force = 0,

    /// <summary>An acceleration, applied over the next physics step; mass does not matter.</summary>
    Acceleration = 1,

    /// <summary>An impulse in N·s, applied at once; mass matters.</summary>
    Impulse = 2,

    /// <summary>A change of velocity, applied at once; mass does not matter.</summary>
    VelocityChange = 3,
}
