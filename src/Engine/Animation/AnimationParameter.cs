/*
 * Declares one parameter and offers no way to change it afterwards; AnimationController copies the
 * start values into its own lists on reset, so running values never come back here.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>One parameter a controller declares: its name, kind and start value.</summary>
public sealed class AnimationParameter
{
    [LevelField]
    private readonly string _name = string.Empty;

    [LevelField]
    private readonly AnimationParameterKind _kind;

    [LevelField]
    private readonly float _defaultFloat;

    /// <summary>
    /// Read only for the Bool kind: a trigger starts cleared whatever this holds.
    /// </summary>
    [LevelField]
    private readonly bool _defaultBool;

    public AnimationParameter()
    {
    }

    public AnimationParameter(string name, AnimationParameterKind kind, float defaultFloat = 0f, bool defaultBool = false)
    {
        _name = name;
        _kind = kind;
        _defaultFloat = defaultFloat;
        _defaultBool = defaultBool;
    }

    public string Name => _name;

    public AnimationParameterKind Kind => _kind;

    public float DefaultFloat => _defaultFloat;

    public bool DefaultBool => _defaultBool;
}
