using Vexo.Testing;

namespace Vexo.FrameHarness;

/// <summary>The files the harness reads and writes.</summary>
internal static class RepoPaths
{
    public static string Level => Repository.Content("levels", "Ingame.scene.json");

    /// <summary>The game's enemies and turrets; in the build folder, where the shipped level's files were copied beside it.</summary>
    public static string StressScene => Path.Combine(AppContext.BaseDirectory, "levels", "GameStress.scene.json");

    /// <summary>Enemies built from engine parts alone (body, trigger, animator, flash copies), as the first probe built them.</summary>
    public static string ProbeScene => Path.Combine(AppContext.BaseDirectory, "levels", "Stress.scene.json");

    public static string Report => Path.Combine(Repository.Root, "docs", "performance.md");
}
