namespace Quillmoor.Engine.Ui;

/// <summary>A stretch of text in one style: a slice of the source string, bold or not, an optional colour and link id.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, Color? Color, string? LinkId);
