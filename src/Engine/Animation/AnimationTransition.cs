using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// A move from one state (or from any state but the target and final ones, written "*") to another when
/// all its conditions hold. A transition into the state already playing fires only on a trigger, and
/// restarts it.
/// </summary>
public sealed class AnimationTransition
{
    public const string AnyState = "*";

    [LevelField]
    private readonly string _from = AnyState;

    [LevelField]
    private readonly string _to = string.Empty;

    [LevelField]
    private readonly List<AnimationCondition> _conditions = [];

    public AnimationTransition()
    {
    }

    public AnimationTransition(string from, string to, params AnimationCondition[] conditions)
    {
        _from = from;
        _to = to;
        _conditions = [.. conditions];
    }

    public string From => _from;

    public string To => _to;

    public IReadOnlyList<AnimationCondition> Conditions => _conditions;

    /// <summary>State indexes, set when the controller is validated; -1 for any state.</summary>
    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; } = -1;

    internal bool HasTrigger { get; set; }
}
