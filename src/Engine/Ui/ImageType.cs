namespace Quillmoor.Engine.Ui;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the <see cref="Image.FillAmount"/> part, cut by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
