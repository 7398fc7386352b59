namespace Vexo.Sdks.Haptics;

/// <summary>The calls the haptics stand-in records, in the order made.</summary>
public enum HapticsCall
{
    Prepare,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    SelectionChange,
    Release,
}
