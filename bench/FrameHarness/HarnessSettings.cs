namespace Vexo.FrameHarness;

/// <summary>How long each scenario runs: the full run for the report, or a short smoke run that only has to finish.</summary>
internal sealed record HarnessSettings(int WarmUpFrames, int Rounds, int FramesPerRound, int DesignSeconds, int DesignSettleLimitSeconds, int[] StressCounts, int StressRounds, int Turrets, int RenderEnemies, int RenderFrames)
{
    public const float FrameTime = 1f / 60f;

    public static HarnessSettings Full { get; } = new(WarmUpFrames: 240, Rounds: 3, FramesPerRound: 150, DesignSeconds: 60, DesignSettleLimitSeconds: 600, StressCounts: [500, 1000, 2000, 4000], StressRounds: 10, Turrets: 30, RenderEnemies: 2000, RenderFrames: 120);

    public static HarnessSettings Smoke { get; } = new(WarmUpFrames: 30, Rounds: 1, FramesPerRound: 30, DesignSeconds: 2, DesignSettleLimitSeconds: 0, StressCounts: [50, 100], StressRounds: 2, Turrets: 4, RenderEnemies: 100, RenderFrames: 20);
}
