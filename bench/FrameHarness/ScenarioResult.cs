namespace Vexo.FrameHarness;

/// <summary>One row of the report: a scenario at one load, its figures and the budget it is held to.</summary>
internal sealed record ScenarioResult(string Scenario, string Load, FrameSample Sample)
{
    /// <summary>The budget in words ("p99 ≤ 0.5 ms"), or empty where the row is a reference.</summary>
    public string Budget { get; init; } = string.Empty;

    /// <summary>Null where no budget applies.</summary>
    public bool? Met { get; init; }

    public string Notes { get; init; } = string.Empty;
}
