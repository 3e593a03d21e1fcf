namespace Quillmoor.Engine.Animation;

/// <summary>One test of a transition on a parameter.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>Index of the parameter in its controller; set when the controller is prepared.</summary>
    internal int ParameterIndex { get; set; } = -1;
}
