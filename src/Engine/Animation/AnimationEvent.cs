namespace Quillmoor.Engine.Animation;

/// <summary>A call, at a time of a clip, of a parameterless method by name on the components of the animated object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName);
