/*
 * Holds one set of ambient, background and fog values and copies it whole into the render scene's
 * shared lighting settings. Activation and each property setter end in Apply, so a change made
 * while active shows up at once. Nothing is restored on deactivation, and with several active
 * instances the last one to apply wins.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>Level-set ambient colour, background and fog: written to the world's <see cref="RenderScene.Lighting"/> when it becomes active.</summary>
public sealed class SceneLighting : Behaviour
{
    [LevelField]
    private Color _ambientColor = new(0.35f, 0.4f, 0.5f);

    [LevelField]
    private Color _backgroundColor = new(0.55f, 0.7f, 0.85f);

    [LevelField]
    private bool _fogEnabled = true;

    [LevelField]
    private Color _fogColor = new(0.55f, 0.7f, 0.85f);

    [LevelField]
    private float _fogStart = 30f;

    [LevelField]
    private float _fogEnd = 80f;

    public Color AmbientColor
    {
        get => _ambientColor;
        set
        {
            _ambientColor = value;
            Apply();
        }
    }

    public Color BackgroundColor
    {
        get => _backgroundColor;
        set
        {
            _backgroundColor = value;
            Apply();
        }
    }

    public bool FogEnabled
    {
        get => _fogEnabled;
        set
        {
            _fogEnabled = value;
            Apply();
        }
    }

    public Color FogColor
    {
        get => _fogColor;
        set
        {
            _fogColor = value;
            Apply();
        }
    }

    /// <summary>Distance from the camera, in world units, where fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set
        {
            _fogStart = value;
            Apply();
        }
    }

    /// <summary>Distance from the camera, in world units, where fog is complete.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set
        {
            _fogEnd = value;
            Apply();
        }
    }

    protected internal override void OnActivated() => Apply();

    private void Apply()
    {
        // While inactive, a setter only changes its field; OnActivated pushes the stored values
        // later.
        if (!IsEnabledAndActive)
        {
            return;
        }

        var settings = World.GetSystem<RenderScene>().Lighting;
        settings.AmbientColor = _ambientColor;
        settings.BackgroundColor = _backgroundColor;
        settings.FogEnabled = _fogEnabled;
        settings.FogColor = _fogColor;
        settings.FogStart = _fogStart;
        // Keeps the end from falling before the start: start 90 with end 80 publishes 90. The
        // field stays 80, so moving the start back to 30 publishes 80 again.
        settings.FogEnd = MathF.Max(_fogEnd, _fogStart);
        // Raised on each apply, even when no value differs.
        settings.Version++;
    }
}
