using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// Plays a controller asset on a model: float, bool and trigger parameters by name, states played by name
/// at once, and the asset's transitions tried once per frame in the animation stage (after the update has set
/// the parameters), at most one per frame. Transitions are looked at only in a frame that can change their
/// outcome: after a parameter changed or the state changed, or when the state's time reaches its length. The current state's procedural pose is written to
/// <c>_model</c> (a child that carries the visible body) as an offset from its rest placement, blending
/// briefly from the previous pose on each change of state. A parameter name the controller lacks is
/// reported once as a warning and otherwise ignored.
/// </summary>
public sealed class AnimationController : Behaviour, IAnimated
{
    private const float BlendSeconds = 0.12f;
    private const float StepsPerSecondAtFullSpeed = 2.5f;

    [LevelField]
    private AnimationControllerAsset? _controller;

    [LevelField]
    private Transform? _model;

    // Lists, not arrays, so that a reused copy keeps their room (they are cleared with it) and sets up again without allocating.
    private readonly List<float> _floats = [];
    private readonly List<bool> _bools = [];
    private int _state = -1;
    // The current state and its speed parameter (or -1), found once on entering it.
    private AnimationState? _current;
    private int _speedParameter = -1;
    // Set when a parameter or the state changed since the transitions were last looked at.
    private bool _transitionsDue;
    private float _stateTime;
    private float _cycle;
    private PoseOffset _lastPose;
    private PoseOffset _blendFrom;
    private float _blendTime = BlendSeconds;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _restIsIdentity = true;
    // What the last written pose left on the model.
    private bool _applied;
    private PoseOffset _appliedPose;
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation;
    private bool _hasRest;
    private HashSet<string>? _reported;

    public AnimationControllerAsset? Controller => _controller;

    /// <summary>Name of the state playing now; empty without a controller.</summary>
    public string CurrentState => _controller is not null && _state >= 0 ? _controller.States[_state].Name : string.Empty;

    /// <summary>Seconds of game time the current state has played.</summary>
    public float StateTime => _stateTime;

    /// <summary>Changes the controller; parameters go back to their start values and the default state plays.</summary>
    public void SetController(AnimationControllerAsset? controller)
    {
        _controller = controller;
        Reset();
    }

    /// <summary>Sets the transform the poses move, recording its current local placement as the rest pose.</summary>
    public void SetModel(Transform? model)
    {
        RestoreRest();
        _model = model;
        _hasRest = false;
        _applied = false;
        CaptureRest();
    }

    public bool IsInState(string name) => _controller is not null && _state >= 0 && _controller.States[_state].Name == name;

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimationParameterKind.Float);
        if (i >= 0 && _floats[i] != value)
        {
            _floats[i] = value;
            _transitionsDue = true;
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimationParameterKind.Bool);
        if (i >= 0)
        {
            SetFlag(i, value);
        }
    }

    /// <summary>Sets the trigger; it stays set until a transition that tests it fires.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimationParameterKind.Trigger);
        if (i >= 0)
        {
            SetFlag(i, true);
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimationParameterKind.Trigger);
        if (i >= 0)
        {
            SetFlag(i, false);
        }
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimationParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimationParameterKind.Bool);
        return i >= 0 && _bools[i];
    }

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name)
    {
        int i = Find(name, AnimationParameterKind.Trigger);
        return i >= 0 && _bools[i];
    }

    /// <summary>Makes <paramref name="stateName"/> the current state now, from its start; false (with a warning) for an unknown state.</summary>
    public bool Play(string stateName)
    {
        int i = _controller?.FindState(stateName) ?? -1;
        if (i < 0)
        {
            Report(stateName, null, state: true);
            return false;
        }

        Enter(i);
        return true;
    }

    int IAnimated.AnimationSlot { get; set; } = -1;

    void IAnimated.Animate(float deltaTime)
    {
        if (_controller is null || _state < 0)
        {
            return;
        }

        float before = _stateTime;
        _stateTime += deltaTime;

        // A state's time only grows, so "finished" turns true once: in the frame that reaches the length.
        float length = _current!.Length;
        if (_transitionsDue || (before < length && _stateTime >= length))
        {
            TryTransition();
        }

        var state = _current!;
        float amount = 1f;
        if (_speedParameter >= 0)
        {
            amount = state.FullSpeed > 0f ? Math.Clamp(_floats[_speedParameter] / state.FullSpeed, 0f, 1.5f) : 0f;
        }

        _cycle += deltaTime * StepsPerSecondAtFullSpeed * amount;
        var pose = ProceduralPose.Evaluate(state.Pose, _stateTime, state.Length, _cycle, amount);
        if (_blendTime < BlendSeconds)
        {
            _blendTime += deltaTime;
            pose = PoseOffset.Lerp(_blendFrom, pose, Math.Clamp(_blendTime / BlendSeconds, 0f, 1f));
        }

        _lastPose = pose;
        ApplyPose(pose);
    }

    void IAnimated.PrefetchParts()
    {
        // The per-frame fields run over the whole object: its first lines are on their way already.
        CachePrefetch.Rest(this);
        CachePrefetch.Object(_model);
    }

    protected internal override void OnCreated()
    {
        Reset();
        CaptureRest();
    }

    protected internal override void OnActivated() => World.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDeactivated() => World.GetSystem<AnimationSystem>().Remove(this);

    private void TryTransition()
    {
        _transitionsDue = false;
        var transitions = _controller!.Transitions;
        var current = _current!;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            bool fromMatches = t.FromIndex == _state || (t.FromIndex < 0 && !current.IsFinal && (t.ToIndex != _state || t.HasTrigger));
            if (!fromMatches || (t.ToIndex == _state && !t.HasTrigger) || !Holds(t, current))
            {
                continue;
            }

            var conditions = t.Conditions;
            for (int c = 0; c < conditions.Count; c++)
            {
                if (conditions[c].Kind == AnimationConditionKind.Triggered)
                {
                    _bools[conditions[c].ParameterIndex] = false;
                }
            }

            Enter(t.ToIndex);
            return;
        }
    }

    private bool Holds(AnimationTransition t, AnimationState current)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            int p = condition.ParameterIndex;
            bool holds = condition.Kind switch
            {
                AnimationConditionKind.IsTrue or AnimationConditionKind.Triggered => _bools[p],
                AnimationConditionKind.IsFalse => !_bools[p],
                AnimationConditionKind.Greater => _floats[p] > condition.Threshold,
                AnimationConditionKind.Less => _floats[p] < condition.Threshold,
                _ => _stateTime >= current.Length,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void SetFlag(int i, bool value)
    {
        if (_bools[i] != value)
        {
            _bools[i] = value;
            _transitionsDue = true;
        }
    }

    private void Enter(int state)
    {
        _state = state;
        _current = _controller!.States[state];
        _speedParameter = SpeedParameterOf(state);
        _transitionsDue = true;
        _stateTime = 0f;
        _blendFrom = _lastPose;
        _blendTime = 0f;
    }

    private void Reset()
    {
        var parameters = _controller?.Parameters;
        int n = parameters?.Count ?? 0;
        _floats.Clear();
        _bools.Clear();
        for (int i = 0; i < n; i++)
        {
            _floats.Add(parameters![i].DefaultFloat);
            _bools.Add(parameters[i].Kind == AnimationParameterKind.Bool && parameters[i].DefaultBool);
        }

        _state = _controller is null ? -1 : _controller.DefaultStateIndex;
        _current = _state >= 0 ? _controller!.States[_state] : null;
        _speedParameter = SpeedParameterOf(_state);
        _transitionsDue = true;
        _stateTime = 0f;
        _blendTime = BlendSeconds;
        _lastPose = default;
    }

    private int SpeedParameterOf(int state) =>
        _controller is not null && state >= 0 && _controller.States[state].SpeedParameter is { Length: > 0 } name ? _controller.FindParameter(name) : -1;

    private int Find(string name, AnimationParameterKind kind)
    {
        int i = _controller?.FindParameter(name) ?? -1;
        if (i < 0)
        {
            Report(name, null, state: false);
            return -1;
        }

        if (_controller!.Parameters[i].Kind != kind)
        {
            Report(name, kind, state: false);
            return -1;
        }

        return i;
    }

    // Once per name: the game sets parameters every frame.
    private void Report(string name, AnimationParameterKind? expected, bool state)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reported.Add(name))
        {
            return;
        }

        string what = state ? "has no state" : expected is { } k ? $"has no {k.ToString().ToLowerInvariant()} parameter (it is another kind)" : "has no parameter";
        World.Log.Warning($"animation controller '{_controller?.Name ?? "(none)"}' on '{SceneObject.Name}' {what} \"{name}\"", this);
    }

    private void CaptureRest()
    {
        if (_model is null || _hasRest)
        {
            return;
        }

        _restPosition = _model.LocalPosition;
        _restRotation = _model.LocalRotation;
        _restIsIdentity = _restRotation == Quaternion.Identity;
        _hasRest = true;
    }

    private void RestoreRest()
    {
        if (_model is not null && _hasRest)
        {
            _model.LocalPosition = _restPosition;
            _model.LocalRotation = _restRotation;
        }
    }

    private void ApplyPose(PoseOffset pose)
    {
        if (_model is null || _model.IsOwnerRemoved)
        {
            return;
        }

        CaptureRest();

        // A held pose (standing, aiming, lying dead) need not be written again while the model is as it was left.
        if (_applied && pose == _appliedPose && _model.LocalPosition == _appliedPosition && _model.LocalRotation == _appliedRotation)
        {
            return;
        }

        Place(_model, pose);
        _applied = true;
        _appliedPose = pose;
        _appliedPosition = _model.LocalPosition;
        _appliedRotation = _model.LocalRotation;
    }

    private void Place(Transform model, PoseOffset pose)
    {
        var euler = pose.Euler;

        // Most poses lean and sway but never turn: two of the three axis turns are enough then.
        var turn = euler.Y == 0f
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Rotations.DegToRad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Rotations.DegToRad)
            : Rotations.FromEuler(euler);
        if (_restIsIdentity)
        {
            model.SetLocalPositionAndRotation(_restPosition + pose.Position, turn);
            return;
        }

        model.SetLocalPositionAndRotation(_restPosition + Vector3.Transform(pose.Position, _restRotation), _restRotation * turn);
    }
}
