namespace Vexo.Testing;

/// <summary>
/// The long forms of the reliability tests (an hour of play, a thousand kills) run when VEXO_FULL_RUNS=1 is set;
/// CI runs the short forms.
/// </summary>
internal static class FullRuns
{
    public static bool Enabled => Environment.GetEnvironmentVariable("VEXO_FULL_RUNS") == "1";
}
