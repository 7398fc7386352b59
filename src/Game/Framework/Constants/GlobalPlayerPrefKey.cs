namespace Vexo.Game.Framework.Constants;

public static class GlobalPlayerPrefKey
{
    /// <summary>Stored-settings key of the stage number; the same text as the in-game scene's name.</summary>
    public const string CurrentStageNum = "Ingame";
}
