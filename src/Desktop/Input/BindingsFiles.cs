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
internal sealed class BindingsFiles
{
    private bool _userFileDamaged;

    private BindingsFiles(InputBindings shipped, InputBindings current, string userPath, bool damaged)
    {
        Shipped = shipped;
        Current = current;
        UserFile = userPath;
        _userFileDamaged = damaged;
    }

    /// <summary>input.json in the user's config folder for the game, beside desktop.json.</summary>
    public static string UserPath => Path.Combine(Path.GetDirectoryName(Settings.UserSettingsFile.DefaultPath)!, "input.json");

    /// <summary>The game's own table.</summary>
    public InputBindings Shipped { get; }

    /// <summary>The table in use: the player's file over the shipped one.</summary>
    public InputBindings Current { get; private set; }

    public string UserFile { get; }

    /// <summary>True when the player's file could not be read and the game's own bindings are used instead.</summary>
    public bool UserFileDamaged => _userFileDamaged;

    /// <summary>
    /// Reads the shipped table and lays the player's file over it. A fault in the shipped file is a fault in the
    /// game's content: it throws <see cref="InputBindingsException"/>. A fault in the player's file is a warning,
    /// and the shipped table is used as it is.
    /// </summary>
    public static BindingsFiles Load(string shippedPath, string userPath, EngineLog log)
    {
        var shipped = InputBindings.Load(shippedPath).Over(InputBindings.Empty, PlayerControls.Names, shippedPath, log);
        try
        {
            return SettingsFileReader.Exists(userPath)
                ? new BindingsFiles(shipped, InputBindings.Load(userPath).Over(shipped, PlayerControls.Names, userPath, log), userPath, damaged: false)
                : new BindingsFiles(shipped, shipped, userPath, damaged: false);
        }
        catch (InputBindingsException ex)
        {
            log.Warning($"{ex.Message}; using the game's own bindings");
            return new BindingsFiles(shipped, shipped, userPath, damaged: true);
        }
        catch (IOException ex)
        {
            log.Warning($"{SettingsFileReader.Describe(userPath, ex, "the bindings file cannot be used")}; using the game's own bindings");
            return new BindingsFiles(shipped, shipped, userPath, damaged: true);
        }
    }

    /// <summary>
    /// Makes <paramref name="table"/> the player's bindings and writes it whole to the player's file (a file that
    /// leaves a control out is warned about), atomically, a damaged file kept aside first. A table equal to the
    /// shipped one removes the file, so later versions' defaults reach the player. Failures are logged; the table
    /// is used either way.
    /// </summary>
    public void Save(InputBindings table, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(table);
        Current = table;
        bool changed = table.All.Count != Shipped.All.Count;
        foreach (var binding in table.All)
        {
            changed |= !Shipped.TryGet(binding.Name, out var shipped) || !SameControls(binding, shipped);
        }

        if (!changed && !_userFileDamaged)
        {
            try
            {
                File.Delete(UserFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Error($"{UserFile}: the bindings file could not be removed: {ex.Message}");
            }

            return;
        }

        SettingsFileWriter.Write(UserFile, table.ToJson() + Environment.NewLine, ref _userFileDamaged, log);
    }

    public static bool SameControls(InputBinding a, InputBinding b) =>
        a.PositiveKeys.AsSpan().SequenceEqual(b.PositiveKeys)
        && a.NegativeKeys.AsSpan().SequenceEqual(b.NegativeKeys)
        && a.MouseButtons.AsSpan().SequenceEqual(b.MouseButtons)
        && a.GamepadButtons.AsSpan().SequenceEqual(b.GamepadButtons)
        && a.GamepadAxes.AsSpan().SequenceEqual(b.GamepadAxes);
}
