using Vexo.MVVM;

namespace Vexo.Game.InGame.Scene;

/// <summary>The level's root model: owns the player's model and the UI model for the scene's life.</summary>
public sealed class InGameSceneModel : Model
{
    public InGameSceneModel()
    {
        PlayerCharacter = new PlayerCharacterModel();
        InGameUI = new InGameUIModel();
    }

    public PlayerCharacterModel PlayerCharacter { get; private set; }

    public InGameUIModel InGameUI { get; private set; }
}
