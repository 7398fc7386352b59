using Vexo.Engine.Logging;
using Vexo.Engine.Storage;

namespace Vexo.Engine.Tests.Storage;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"vexo-settings-{Guid.NewGuid():N}");
    private readonly MemoryLogSink _sink = new();

    public StoredSettingsTests() => Directory.CreateDirectory(_dir);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private StoredSettings Open() => new(FilePath, new EngineLog(_sink));

    [Fact]
    public void Values_survive_a_save_and_a_fresh_read_without_leaving_a_temporary_file()
    {
        var settings = Open();
        settings.SetInt("Ingame", 3);
        settings.Save();

        Assert.Equal(3, Open().GetInt("Ingame", 1));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void An_absent_key_reads_as_the_default()
    {
        Assert.Equal(1, Open().GetInt("Ingame", 1));
    }

    [Theory]
    [InlineData("{ not json", "damaged")]
    [InlineData("""{"Ingame": "three"}""", "\"Ingame\": expected an integer, got \"three\"")]
    [InlineData("[1, 2]", "expected an object")]
    public void A_damaged_file_reads_as_defaults_with_a_warning_and_is_backed_up_before_overwrite(string content, string expected)
    {
        File.WriteAllText(FilePath, content);

        var settings = Open();

        Assert.Equal(1, settings.GetInt("Ingame", 1));
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains(expected, warning.Message);

        settings.SetInt("Ingame", 2);
        settings.Save();
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(2, Open().GetInt("Ingame"));
    }
}
