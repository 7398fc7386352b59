using System.Globalization;

namespace Vexo.Desktop.Hosting;

/// <summary>Where F12 screenshots go: the user's pictures folder, or the game's data folder where there is none.</summary>
internal static class ScreenshotFolder
{
    public static string Path
    {
        get
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(pictures) && Directory.Exists(pictures))
            {
                return System.IO.Path.Combine(pictures, "VexoDefense");
            }

            var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return System.IO.Path.Combine(data, "VexoDefense", "Screenshots");
        }
    }

    /// <summary>A new file name stamped with the local time; a counter keeps two shots in one second apart.</summary>
    public static string NextPath()
    {
        var folder = Path;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(folder, $"VexoDefense-{stamp}.png");
        for (int i = 2; File.Exists(path); i++)
        {
            path = System.IO.Path.Combine(folder, $"VexoDefense-{stamp}-{i}.png");
        }

        return path;
    }
}
