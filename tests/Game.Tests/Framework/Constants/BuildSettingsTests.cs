using Vexo.Game.Framework.Constants;

namespace Vexo.Game.Tests.Framework.Constants;

public sealed class BuildSettingsTests
{
    private const string ValidKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
    private const string OtherValidKey = "0123456789ABCDEFGHIJKLMNOPQRSTUV";

    [Theory]
    [InlineData(ValidKey, null, ValidKey)]
    [InlineData(" " + ValidKey + "\n", null, ValidKey)]
    [InlineData(null, "{ \"attributionApiKey\": \"" + OtherValidKey + "\" }", OtherValidKey)]
    [InlineData(ValidKey, "{ \"attributionApiKey\": \"" + OtherValidKey + "\" }", ValidKey)]
    [InlineData("", "// build key\n{ \"attributionApiKey\": \"" + OtherValidKey + "\", }", OtherValidKey)]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", null, "")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", null, "")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-", null, "")]
    [InlineData(null, "{ \"attributionApiKey\": 42 }", "")]
    [InlineData(null, "{ not json", "")]
    [InlineData(null, null, "")]
    public void The_attribution_key_comes_from_the_environment_else_the_file_and_must_be_well_formed(string? environment, string? file, string expected)
    {
        string path = Path.Combine(Path.GetTempPath(), "vexo-build-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            if (file is not null)
            {
                File.WriteAllText(path, file);
            }

            string key = BuildSettings.ReadAttributionApiKey(
                name => name == BuildSettings.AttributionApiKeyVariable ? environment : null,
                path);

            Assert.Equal(expected, key);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
