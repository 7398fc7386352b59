using Vexo.Engine.Core;
using Vexo.Engine.UI;

namespace Vexo.Game.Services.Popups;

/// <summary>Shown when the level is cleared; its next button plays the same level again.</summary>
public sealed class ClearPopup : RestartPopup
{
    [LevelField]
    private readonly Button? _nextBtn = null;

    protected override Button? RestartButton => _nextBtn;
}
