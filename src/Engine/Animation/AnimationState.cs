using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>One state of a controller: a name, the pose it plays, and how the pose is timed.</summary>
public sealed class AnimationState
{
    [LevelField]
    private readonly string _name = string.Empty;

    [LevelField]
    private readonly AnimationPose _pose;

    [LevelField]
    private readonly string _speedParameter = string.Empty;

    [LevelField]
    private readonly float _fullSpeed = 5f;

    [LevelField]
    private readonly float _length = 0.5f;

    [LevelField]
    private readonly bool _final;

    public AnimationState()
    {
    }

    /// <param name="speedParameter">A float parameter that scales the pose (a walk's speed); empty for none.</param>
    /// <param name="fullSpeed">The parameter value that plays the pose at its full size and rate.</param>
    /// <param name="length">Seconds a one-shot pose (recoil, die) takes; also when the state counts as finished.</param>
    /// <param name="final">No transition leaves a final state; only playing another state by name does.</param>
    public AnimationState(string name, AnimationPose pose, string speedParameter = "", float fullSpeed = 5f, float length = 0.5f, bool final = false)
    {
        _name = name;
        _pose = pose;
        _speedParameter = speedParameter;
        _fullSpeed = fullSpeed;
        _length = length;
        _final = final;
    }

    public string Name => _name;

    public AnimationPose Pose => _pose;

    public string SpeedParameter => _speedParameter;

    public float FullSpeed => _fullSpeed;

    public float Length => _length;

    public bool IsFinal => _final;
}
