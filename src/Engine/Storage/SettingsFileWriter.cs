using Vexo.Engine.Logging;

namespace Vexo.Engine.Storage;

/// <summary>
/// Writes a small settings file so that a crash never leaves half of one: the text goes to "path.tmp", which is
/// then renamed over the file. A file known to be damaged is first copied to "path.damaged", so no save replaces
/// what the player had without a backup. Failures are logged, never thrown.
/// </summary>
public static class SettingsFileWriter
{
    /// <summary>
    /// Writes <paramref name="text"/> to <paramref name="path"/>; returns whether it was written.
    /// <paramref name="backUpDamaged"/> is cleared once the damaged file has been kept.
    /// </summary>
    public static bool Write(string path, string text, ref bool backUpDamaged, EngineLog log)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (backUpDamaged && File.Exists(path))
            {
                var backup = path + ".damaged";
                File.Copy(path, backup, overwrite: true);
                log.Warning($"{path}: the damaged settings file was kept as {backup}");
            }

            backUpDamaged = false;
            WriteDurably(temp, text);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: settings could not be saved: {ex.Message}");
            DeleteQuietly(temp);
            return false;
        }
    }

    // The rename is atomic, but without a flush to the disk a power cut can leave the renamed file empty: the
    // new name may reach the disk before the data does.
    private static void WriteDurably(string temp, string text)
    {
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        stream.Flush(flushToDisk: true);
    }

    // A half-written or unmovable temporary file is of no use to anyone; the failure is already reported.
    private static void DeleteQuietly(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
