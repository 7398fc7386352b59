/*
 * Passes Evaluate(), which counts its own runs, to log wrappers whose symbols are not defined
 * here. A counter still at zero proves that the arguments were dropped together with the calls.
 */
using Vexo.Engine.Hosting;
using Vexo.Game.Framework.Logging;

namespace Vexo.Game.Tests.Framework.Logging;

/// <summary>Without switches (as the shipped build), log calls and their arguments compile to nothing.</summary>
public sealed class UnswitchedLogTests
{
    private int _evaluated;

    [Fact]
    public void A_call_without_its_switch_writes_nothing_and_does_not_evaluate_its_arguments()
    {
        // Created before the calls so that there is a log in which a stray entry would show.
        var host = new HeadlessHost();

        VexoDebug.Log("costly " + Evaluate());
        VexoDebug.AdLog(string.Format("{0}", Evaluate()));
        Debug.LogError(Evaluate());
        DebugLog.LogFormat("{0}", Evaluate());
        VexoAdvancedDebugLog.DBLog("db " + Evaluate());

        Assert.Equal(0, _evaluated);
        Assert.Empty(host.Log.Entries);
    }

    private string Evaluate()
    {
        _evaluated++;
        return "x";
    }
}
