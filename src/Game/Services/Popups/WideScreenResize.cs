using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.UI;

namespace Vexo.Game.Services.Popups;

/// <summary>
/// Makes the canvas scaler on its object scale by height on screens wider than the reference portrait screen
/// (height over width below 1.775), and gives back the level's own match on taller ones. Applied when created
/// and again whenever the screen changes size, so a resized window refits.
/// </summary>
public sealed class WideScreenResize : Behaviour
{
    /// <summary>The reference portrait screen in pixels (width, height).</summary>
    public static readonly Vector2 ScreenSize = new(640f, 1136f);

    private CanvasScaler? _scaler;
    private float _configuredMatch;
    private int _fittedWidth;
    private int _fittedHeight;

    public WideScreenResize()
    {
        WideScreenJudgeRate = ScreenSize.Y / ScreenSize.X;
    }

    /// <summary>The height-to-width ratio below which a screen counts as wide.</summary>
    public float WideScreenJudgeRate { get; }

    protected override void OnCreated()
    {
        _scaler = GetBehaviour<CanvasScaler>();
        if (_scaler is null)
        {
            return;
        }

        _configuredMatch = _scaler.MatchWidthOrHeight;
        Fit();
    }

    protected override void OnFrame()
    {
        if (Screen.Width != _fittedWidth || Screen.Height != _fittedHeight)
        {
            Fit();
        }
    }

    private void Fit()
    {
        _fittedWidth = Screen.Width;
        _fittedHeight = Screen.Height;
        if (!IsAlive(_scaler))
        {
            return;
        }

        float aspect = Screen.Height / (float)Screen.Width;
        _scaler.MatchWidthOrHeight = WideScreenJudgeRate > aspect ? 1f : _configuredMatch;
    }
}
