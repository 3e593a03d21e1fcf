namespace Quillmoor.Engine.Ui;

/// <summary>Fades and locks a whole subtree: its alpha multiplies down the tree, and it can stop input to it.</summary>
public sealed class CanvasGroup : SceneComponent
{
    /// <summary>Opacity of everything below, multiplied with nested groups.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes the buttons below not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
