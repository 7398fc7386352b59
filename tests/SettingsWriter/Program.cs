using System.Globalization;
using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

// Saves the settings file at args[0] again and again through the game's own save path, every key holding
// RUN * 1,000,000 + the save's number, and prints "saved N" after each save, so a test can kill it at any point
// of a write and then check that the file is one whole save of this run.
if (args.Length != 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int run))
{
    Console.Error.WriteLine("usage: Vexo.SettingsWriter SETTINGS_PATH RUN");
    return 2;
}

const int Keys = 5000;
var log = new EngineLog(new ConsoleLogSink());
var settings = new StoredSettings(args[0], log);
for (int save = 1; ; save++)
{
    for (int k = 0; k < Keys; k++)
    {
        settings.SetInt("key" + k.ToString("0000", CultureInfo.InvariantCulture), (run * 1_000_000) + save);
    }

    settings.Save();
    if (settings.IsDirty)
    {
        return 1;
    }

    Console.Out.WriteLine("saved " + save.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
