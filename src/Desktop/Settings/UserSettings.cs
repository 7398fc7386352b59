namespace Vexo.Desktop.Settings;

/// <summary>The player's own choices for the desktop game; volumes in [0, 1].</summary>
internal sealed record UserSettings
{
    public int WindowWidth { get; init; } = Hosting.WindowLimits.DefaultWidth;

    public int WindowHeight { get; init; } = Hosting.WindowLimits.DefaultHeight;

    public bool Fullscreen { get; init; }

    public bool Vsync { get; init; } = true;

    /// <summary>The frame-rate readout (F3) shows from the start.</summary>
    public bool ShowFrameRate { get; init; }

    public float MasterVolume { get; init; } = 1f;

    public float MusicVolume { get; init; } = 0.8f;

    public float EffectsVolume { get; init; } = 1f;

    /// <summary>Values brought into range, so a hand-edited file cannot open a 0-pixel window or a loud one.</summary>
    public UserSettings Sanitised() => this with
    {
        WindowWidth = Math.Clamp(WindowWidth, Hosting.WindowLimits.MinSize, Hosting.WindowLimits.MaxSize),
        WindowHeight = Math.Clamp(WindowHeight, Hosting.WindowLimits.MinSize, Hosting.WindowLimits.MaxSize),
        MasterVolume = Volume(MasterVolume),
        MusicVolume = Volume(MusicVolume),
        EffectsVolume = Volume(EffectsVolume),
    };

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
