namespace Vexo.Sdks.Haptics;

/// <summary>How hard an impact feels.</summary>
public enum HapticImpact
{
    Light,
    Medium,
    Heavy,
}
