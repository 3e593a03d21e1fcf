namespace Quillmoor.Game.Flow;

/// <summary>What a trigger of any unit kind does after it fires, for code that hands trigger objects out again.</summary>
public interface IInteractable
{
    /// <summary>Destroy the object after the first firing.</summary>
    bool DestroyAfterTrigger { get; set; }

    /// <summary>Return the object to its pool after the first firing.</summary>
    bool SendToPoolAfterTrigger { get; set; }

    /// <summary>Makes it fire again.</summary>
    void ResetInteractable();
}
