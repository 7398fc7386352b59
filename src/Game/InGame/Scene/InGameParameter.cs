using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Scene;

/// <summary>Publishes the level's walk speed as a scene-wide value when its object is created.</summary>
public sealed class InGameParameter : Behaviour
{
    [LevelField]
    private readonly float _characterWalkSpeed = 1f;

    static InGameParameter()
    {
        EngineStatics.Register(static () => CharacterWalkSpeed = 1f);
    }

    /// <summary>The scene-wide walk speed; it outlives the object that set it, until another is created.</summary>
    public static float CharacterWalkSpeed { get; private set; } = 1f;

    protected override void OnCreated()
    {
        CharacterWalkSpeed = _characterWalkSpeed;
    }
}
