using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>The "no ads" purchase button's data; it has no behaviour of its own.</summary>
public sealed class NoAdsButtonElement : SceneComponent
{
    /// <summary>The store product identifier (authored).</summary>
    public string ProductId { get; set; } = "";

    /// <summary>The button (authored).</summary>
    public Button? Button { get; set; }

    /// <summary>The content object (authored).</summary>
    public SceneObject? Content { get; set; }
}
