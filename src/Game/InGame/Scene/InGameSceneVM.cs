using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Input;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Scene;

/// <summary>
/// The level's root view-model: builds the root model before its first frame and hands its sub-models to the
/// UI and then the player. R reloads the level, in every build.
/// </summary>
public sealed class InGameSceneVM : VM<InGameSceneModel>
{
    [LevelField]
    private readonly PlayerCharacterVM? _player = null;

    [LevelField]
    private readonly InGameUIVM? _inGameUI = null;

    protected override void OnFirstFrame()
    {
        Init(new InGameSceneModel());
    }

    public override void Init(InGameSceneModel prop)
    {
        base.Init(prop);
        _inGameUI?.Init(prop.InGameUI);
        _player?.Init(prop.PlayerCharacter);
    }

    protected override void SetEvent()
    {
        base.SetEvent();
        SceneObject.EveryFrame
            .Where(this, static (_, vm) => vm.World.Input.GetKeyDown(Key.R))
            .Subscribe(this, static (_, vm) => vm.ReloadScene())
            .AddTo(this);
    }

    private void ReloadScene() => World.Scenes.Load(World.Scenes.ActiveName);
}
