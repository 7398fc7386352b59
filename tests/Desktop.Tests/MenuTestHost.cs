using Vexo.Desktop.Input;
using Vexo.Desktop.Menu;
using Vexo.Desktop.Settings;
using Vexo.Engine.Input;
using Vexo.Engine.Logging;

namespace Vexo.Desktop.Tests;

/// <summary>A window for the pause menu without a window: it keeps what the menu asked of it.</summary>
internal sealed class MenuTestHost(BindingsFiles bindings) : IPauseMenuHost
{
    public UserSettings Settings { get; private set; } = new();

    public BindingsFiles? Bindings { get; } = bindings;

    public int Feedbacks { get; private set; }

    public bool QuitRequested { get; private set; }

    public void ApplySettings(UserSettings settings) => Settings = settings;

    public void ApplyBindings(InputBindings table) => Bindings!.Save(table, new EngineLog(new MemoryLogSink()));

    public void Restart()
    {
    }

    public void Quit() => QuitRequested = true;

    public void PlayFeedback() => Feedbacks++;
}
