using System.Collections;
using System.Diagnostics;
using Vexo.Game.Framework.Constants;
using Vexo.MVVM;
using Vexo.Sdks.Attribution;

namespace Vexo.Game.Framework;

/// <summary>
/// The start-up service. Before its first frame it makes the game timer, connects the attribution SDK and
/// starts a routine that, one frame later, caps the frame rate at 60 and switches the engine's log off. Each
/// return from pause connects the attribution SDK again.
/// </summary>
public sealed class VexoGameManager : VexoSingletonBehaviour<VexoGameManager>
{
    private const int TargetFrameRate = 60;

#pragma warning disable IDE1006 // The framework's own name for the timer field.
    private VexoTimer? VexoTimer;
#pragma warning restore IDE1006

    /// <summary>Seconds of game time since the previous reading (see <see cref="Framework.VexoTimer.GetElapsedGameTime"/>); 0 before the first frame.</summary>
    public float GetElapsedGameTime => VexoTimer?.GetElapsedGameTime() ?? 0f;

    /// <summary>The stage number in stored settings; 1 when none is stored.</summary>
    public int CurrentStageNum
    {
        get => World.Settings.GetInt(GlobalPlayerPrefKey.CurrentStageNum, 1);
        set => World.Settings.SetInt(GlobalPlayerPrefKey.CurrentStageNum, value);
    }

    public void Init()
    {
    }

    /// <summary>Waits one frame, then sets the target frame rate and silences the engine's log for the rest of the run.</summary>
    public IEnumerator InitGameSettings()
    {
        yield return null;
        World.TargetFrameRate = TargetFrameRate;
        World.Log.Enabled = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        VexoTimer = new VexoTimer(World.Clock);
        if (GlobalWord.ATTRIBUTION_API_KEY_PROBLEM is { } problem)
        {
            // Before the log goes quiet, so a badly configured build says so once.
            World.Log.Warning(problem, this);
        }

        AttributionSdk.GetInstance(GlobalWord.ATTRIBUTION_API_KEY).Connect();
        StartRoutine(InitGameSettings());
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            StartRoutine(OnResume());
        }
    }

    private static IEnumerator OnResume()
    {
        AttributionSdk.GetInstance(GlobalWord.ATTRIBUTION_API_KEY).Connect();
        yield break;
    }

    [Conditional("VEXO_EDITOR")]
#pragma warning disable IDE0051 // Editor builds only; nothing calls it.
    private static void InitDebugTimeScale()
#pragma warning restore IDE0051
    {
    }
}
