/*
 * Exercises the static log wrappers with four conditional symbols defined, so calls that depend on
 * them stay in the compiled code. The defines have to stand above the using lines, since C# allows
 * them only before the first other token. The wrappers are given no host, yet their output lands
 * in the log of the HeadlessHost held by the test, where Last reads it back.
 */
#define DEBUG_GAME
#define AD_LOG
#define DB_LOG
#define Vexo_DEBUG_LOG_ERROR

using Vexo.Engine.Hosting;
using Vexo.Engine.Logging;
using Vexo.Game.Framework.Logging;

namespace Vexo.Game.Tests.Framework.Logging;

/// <summary>Calls compiled with their switches defined (at the top of this file) write to the engine's log.</summary>
public sealed class SwitchedLogTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Looked up afresh at each use, so after a call that writes nothing it still returns the
    /// earlier entry.
    /// </summary>
    private LogEntry Last => _host.Log.Entries[^1];

    [Fact]
    public void Coloured_texts_carry_the_consoles_markup_in_lower_case()
    {
        VexoDebug.AdLog("loaded");
        Assert.Equal("<color=olive>[AdService] loaded</color>", Last.Message);

        VexoDebug.LogError("broken");
        Assert.Equal((LogLevel.Error, "<color=red>broken</color>"), (Last.Level, Last.Message));

        VexoDebug.DBLog("row");
        Assert.Equal("<color=maroon>row</color>", Last.Message);

        VexoDebug.Log("deep", VexoDebug.Color.Darkblue);
        Assert.Equal("<color=darkblue>deep</color>", Last.Message);
    }

    [Fact]
    public void Values_are_joined_by_comma_and_space()
    {
        VexoDebug.Log(1, "a", 2.5);

        Assert.Equal("1, a, 2.5", Last.Message);
    }

    [Fact]
    public void Each_wrapper_writes_its_level_and_only_under_its_own_switch()
    {
        var context = _host.World.CreateObject("Context");

        Debug.LogWarning("careful", context);
        Assert.Equal((LogLevel.Warning, "careful", (object?)context), (Last.Level, Last.Message, Last.Context));

        // The context passed here does not reach the entry, unlike the one given to LogWarning
        // above.
        Debug.Log("plain", context);
        Assert.Null(Last.Context);

        Debug.LogFormat("{0} of {1}", 3, 4);
        Assert.Equal("3 of 4", Last.Message);

        // Even a failed condition adds no entry, so the formatted text from the step before must
        // still be the last one.
        Debug.Assert(false, "nothing is written");
        Assert.Equal("3 of 4", Last.Message);

        VexoAdvancedDebugLog.LogError("failed");
        Assert.Equal((LogLevel.Error, "failed"), (Last.Level, Last.Message));

        // Vexo_DEBUG_LOG and GAME_DEBUG_LOG are not defined in this file.
        int before = _host.Log.Entries.Count;
        // Comparing the count rather than the last message would reveal any extra entry.
        VexoAdvancedDebugLog.Log("dropped");
        DebugLog.Log("dropped");
        Assert.Equal(before, _host.Log.Entries.Count);
    }
}
