using Vexo.Desktop.Input;
using Vexo.Desktop.Settings;

namespace Vexo.Desktop.Menu;

/// <summary>What the pause menu asks of the window it runs in.</summary>
internal interface IPauseMenuHost
{
    UserSettings Settings { get; }

    /// <summary>The bindings in use and the files they come from; null where the run has none of its own (a replay).</summary>
    BindingsFiles? Bindings { get; }

    /// <summary>Takes new settings at once: volumes are heard, the window changes, and they are saved on exit.</summary>
    void ApplySettings(UserSettings settings);

    /// <summary>Uses <paramref name="table"/> from now on and saves it in the player's bindings file.</summary>
    void ApplyBindings(Engine.Input.InputBindings table);

    void Restart();

    void Quit();

    /// <summary>A short click at the effects volume, so a change of volume is heard.</summary>
    void PlayFeedback();
}
