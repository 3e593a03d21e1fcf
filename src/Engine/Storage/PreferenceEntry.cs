namespace Quillmoor.Engine.Storage;

/// <summary>One stored entry: its type and its value in invariant text, exactly as kept in the database.</summary>
internal readonly record struct PreferenceEntry(PreferenceType Type, string Text);
