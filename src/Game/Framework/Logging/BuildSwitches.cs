namespace Vexo.Game.Framework.Logging;

/// <summary>
/// The names a build defines to keep a group of log calls. A call to a switched operation, with the evaluation
/// of its arguments, is compiled into the calling code only when the calling project defines the switch; the
/// shipped build defines none.
/// </summary>
public static class BuildSwitches
{
    public const string DEBUG_GAME = nameof(DEBUG_GAME);
    public const string GAME_DEBUG_LOG = nameof(GAME_DEBUG_LOG);
    public const string Vexo_DEBUG_LOG = nameof(Vexo_DEBUG_LOG);
    public const string Vexo_DEBUG_LOG_WARNING = nameof(Vexo_DEBUG_LOG_WARNING);
    public const string Vexo_DEBUG_LOG_ERROR = nameof(Vexo_DEBUG_LOG_ERROR);
    public const string DEBUG_DB_LOG = nameof(DEBUG_DB_LOG);
    public const string DEBUG_Ad_LOG = nameof(DEBUG_Ad_LOG);
    public const string DB_LOG = nameof(DB_LOG);
    public const string AD_LOG = nameof(AD_LOG);
}
