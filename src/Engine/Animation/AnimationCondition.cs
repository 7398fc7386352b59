using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>One test a transition makes on a parameter (or on the state's own time).</summary>
public sealed class AnimationCondition
{
    [LevelField]
    private readonly string _parameter = string.Empty;

    [LevelField]
    private readonly AnimationConditionKind _kind;

    [LevelField]
    private readonly float _threshold;

    public AnimationCondition()
    {
    }

    public AnimationCondition(string parameter, AnimationConditionKind kind, float threshold = 0f)
    {
        _parameter = parameter;
        _kind = kind;
        _threshold = threshold;
    }

    public string Parameter => _parameter;

    public AnimationConditionKind Kind => _kind;

    public float Threshold => _threshold;

    /// <summary>Index of the parameter in the controller, set when the controller is validated (-1 for none).</summary>
    internal int ParameterIndex { get; set; } = -1;
}
