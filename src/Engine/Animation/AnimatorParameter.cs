namespace Quillmoor.Engine.Animation;

/// <summary>A named parameter of a controller with its starting value (floats, ints and bools all keep it as a float).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
