/*
 * Tests reading parameters by key from ParamMasterData, first on a small handmade table and then
 * on the table the shipped level hands to the Parameter service.
 */
using Vexo.Game.Framework.Parameters;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Framework.Parameters;

public sealed class ParamMasterDataTests
{
    /// <summary>
    /// Speed is added twice on purpose, so that a lookup returning the later row would give 7 and
    /// fail.
    /// </summary>
    private static ParamMasterData Table()
    {
        var table = new ParamMasterData();
        table.Add("Speed", 2.9f);
        table.Add("Speed", 7f);
        table.Add("Drag", -2.9f);
        table.Add("Half", 0.5f);
        table.Add("Off", 0f);
        return table;
    }

    /// <summary>
    /// Integers are cut towards zero, so -2.9 becomes -2. The boolean tests the float and not the
    /// integer: 0.5 reads as 0 but also as true. Unknown keys, including ones in the wrong case,
    /// give zero and false.
    /// </summary>
    [Theory]
    [InlineData("Speed", 2.9f, 2, true)]
    [InlineData("Drag", -2.9f, -2, true)]
    [InlineData("Half", 0.5f, 0, true)]
    [InlineData("Off", 0f, 0, false)]
    [InlineData("speed", 0f, 0, false)]
    [InlineData("Missing", 0f, 0, false)]
    public void Lookups_take_the_first_exact_key_and_convert_by_truncation_and_non_zero(string key, float asFloat, int asInt, bool asBool)
    {
        var table = Table();

        Assert.Equal((asFloat, asInt, asBool), (table.GetFloat(key), table.GetInt(key), table.GetBool(key)));
    }

    [Fact]
    public void The_shipped_level_gives_the_parameter_service_its_table()
    {
        var host = IngameLevel.Load();
        host.Step();

        var table = Parameter.I?.Param;

        Assert.NotNull(table);
        Assert.Equal(0.5f, table.GetFloat("SpawnInterval"));
        Assert.True(table.GetBool("VibrationOn"));
        // A row without a description in the shipped data fails here.
        Assert.All(table.Params, static row => Assert.False(string.IsNullOrWhiteSpace(row.Desc)));
    }
}
