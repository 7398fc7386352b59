namespace Vexo.FrameHarness.Stress;

/// <summary>What the stress and render scenarios ask of a stress scene, whichever enemies it is built from.</summary>
internal interface IStressDirector
{
    /// <summary>Enemies killed or gone so far (each replaced at once).</summary>
    int Deaths { get; }

    /// <summary>Spawns <paramref name="enemies"/> enemies spread over the road and <paramref name="turrets"/> turrets beside it.</summary>
    void Populate(int enemies, int turrets);

    /// <summary>Removes <paramref name="count"/> enemies at once, each replaced, to time joining and leaving.</summary>
    void Churn(int count);
}
