namespace Quillmoor.Game.Combat;

/// <summary>Value of the gunman's integer animation parameter "State".</summary>
public enum AnimationState
{
    IDLE = 0,
    RUN = 1,
}
