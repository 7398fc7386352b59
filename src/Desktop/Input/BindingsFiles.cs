using Vexo.Engine.Input;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;
using Vexo.Game.InGame.Scene;

namespace Vexo.Desktop.Input;

/// <summary>
/// Where the game's bindings come from: the shipped content/input.json is the table of defaults, and the player's
/// own input.json in the config folder, where there is one, goes over it control by control. Every control the
/// game reads (<see cref="PlayerControls.Names"/>) is checked for, so a file that lacks one says which.
/// </summary>
internal static class BindingsFiles
{
    /// <summary>input.json in the user's config folder for the game, beside desktop.json.</summary>
    public static string UserPath => Path.Combine(Path.GetDirectoryName(Settings.UserSettingsFile.DefaultPath)!, "input.json");

    /// <summary>
    /// Reads the shipped table and lays the player's file over it. A fault in the shipped file is a fault in the
    /// game's content: it throws <see cref="InputBindingsException"/>. A fault in the player's file is a warning,
    /// and the shipped table is used as it is.
    /// </summary>
    public static InputBindings Load(string shippedPath, string userPath, EngineLog log)
    {
        var shipped = InputBindings.Load(shippedPath).Over(InputBindings.Empty, PlayerControls.Names, shippedPath, log);
        try
        {
            return SettingsFileReader.Exists(userPath)
                ? InputBindings.Load(userPath).Over(shipped, PlayerControls.Names, userPath, log)
                : shipped;
        }
        catch (InputBindingsException ex)
        {
            log.Warning($"{ex.Message}; using the game's own bindings");
            return shipped;
        }
        catch (IOException ex)
        {
            log.Warning($"{SettingsFileReader.Describe(userPath, ex, "the bindings file cannot be used")}; using the game's own bindings");
            return shipped;
        }
    }
}
