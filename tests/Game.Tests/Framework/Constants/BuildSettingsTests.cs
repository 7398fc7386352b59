/*
 * Checks how BuildSettings.ReadAttributionApiKey chooses between an environment value and a JSON
 * file, and which keys it accepts. Each data row supplies both sources: the environment comes in
 * through a lookup delegate, so the real process environment is not touched, and the file is
 * written under a unique temporary path. The returned key is compared first, then whether a
 * problem was reported, then the wording of that problem.
 */
using Vexo.Game.Framework.Constants;

namespace Vexo.Game.Tests.Framework.Constants;

public sealed class BuildSettingsTests
{
    private const string ValidKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
    private const string OtherValidKey = "0123456789ABCDEFGHIJKLMNOPQRSTUV";
    /// <summary>
    /// Has the length of ValidKey but lower-case letters, so the rows using it show that case alone
    /// is enough for rejection.
    /// </summary>
    private const string BadKey = "abcdefghijklmnopqrstuvwxyz012345";

    /// <summary>
    /// A rejected key gives an empty string plus a problem, while an absent key gives an empty
    /// string without one. The two shortened rows separate length from alphabet: one has 31
    /// characters, the other 32 with a hyphen at the end.
    /// </summary>
    [Theory]
    [InlineData(ValidKey, null, ValidKey, false)]
    [InlineData(" " + ValidKey + "\n", null, ValidKey, false)]
    [InlineData(null, "{ \"attributionApiKey\": \"" + OtherValidKey + "\" }", OtherValidKey, false)]
    [InlineData(ValidKey, "{ \"attributionApiKey\": \"" + OtherValidKey + "\" }", ValidKey, false)]
    [InlineData("", "// build key\n{ \"attributionApiKey\": \"" + OtherValidKey + "\", }", OtherValidKey, false)]
    [InlineData(null, null, "", false)]
    [InlineData(null, "{ \"other\": 1 }", "", false)]
    [InlineData(BadKey, null, "", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234", null, "", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234-", null, "", true)]
    [InlineData(null, "{ \"attributionApiKey\": \"" + BadKey + "\" }", "", true)]
    [InlineData(null, "{ \"attributionApiKey\": 42 }", "", true)]
    [InlineData(null, "[ \"" + ValidKey + "\" ]", "", true)]
    [InlineData(null, "{ \"attributionApiKey\": \"" + ValidKey + "\" oops", "", true)]
    public void The_attribution_key_comes_from_the_environment_else_the_file_and_must_be_well_formed(string? environment, string? file, string expected, bool reportsProblem)
    {
        string path = Path.Combine(Path.GetTempPath(), "vexo-build-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // With a null row the path stays without a file, which the reader must accept
            // silently.
            if (file is not null)
            {
                File.WriteAllText(path, file);
            }

            string key = BuildSettings.ReadAttributionApiKey(
                out string? problem,
                name => name == BuildSettings.AttributionApiKeyVariable ? environment : null,
                path);

            Assert.Equal(expected, key);
            Assert.Equal(reportsProblem, problem is not null);
            if (problem is not null)
            {
                // The problem names where the key came from and never shows it.
                Assert.Contains(environment is { Length: > 0 } ? BuildSettings.AttributionApiKeyVariable : path, problem, StringComparison.Ordinal);
                // Ignoring case matters here, because BadKey would leak in lower case.
                Assert.DoesNotContain("ABCDEFGHIJ", problem, StringComparison.OrdinalIgnoreCase);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
