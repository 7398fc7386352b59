using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Enemies;

/// <summary>
/// A trigger volume that reports the player coming in and going out. While it holds a live player, further
/// entries (another of the player's colliders) are not reported; any of the player's colliders leaving clears it.
/// Switching the volume off and on keeps the player it holds.
/// </summary>
[HearsTriggersFrom(typeof(PlayerCharacterVM))]
public sealed class PlayerDetector : Behaviour
{
    private readonly Publisher<PlayerCharacterVM> _onEnter = new();
    private readonly Publisher<PlayerCharacterVM> _onExit = new();
    private PlayerCharacterVM? _player;

    /// <summary>The player entering; published synchronously inside the trigger callback.</summary>
    public Observable<PlayerCharacterVM> OnEnter => _onEnter;

    /// <summary>The player leaving; published synchronously inside the trigger callback.</summary>
    public Observable<PlayerCharacterVM> OnExit => _onExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsAlive(_player))
        {
            return;
        }

        var player = other.SceneObject.GetBehaviour<PlayerCharacterVM>();
        if (player is null)
        {
            return;
        }

        _player = player;
        _onEnter.Publish(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.SceneObject.GetBehaviour<PlayerCharacterVM>();
        if (player is null)
        {
            return;
        }

        _player = null;
        _onExit.Publish(player);
    }

    protected override void OnDestroyed()
    {
        _onEnter.Complete();
        _onExit.Complete();
    }
}
