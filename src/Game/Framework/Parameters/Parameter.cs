using Vexo.Engine.Core;
using Vexo.MVVM;

namespace Vexo.Game.Framework.Parameters;

/// <summary>The service that holds the parameter table set in the level.</summary>
public sealed class Parameter : VexoSingletonBehaviour<Parameter>
{
    [LevelField]
    private readonly ParamMasterData? _param = null;

    public ParamMasterData? Param => _param;
}
