using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;
using Vexo.Engine.Tweening;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// A pickup lying in the level. The player touching its trigger makes it leap in an arc onto the player,
/// spinning; on arrival it publishes an <see cref="AddCoinMessage"/> and removes itself.
/// </summary>
[HearsTriggersFrom(typeof(PlayerCharacterVM))]
public sealed class Coin : Behaviour
{
    [LevelField]
    private readonly int _value = 1;

    [LevelField]
    private readonly float _duration = 0.5f;

    [LevelField]
    private readonly float _timeDelayRandomnessMin = 0.06f;

    [LevelField]
    private readonly float _timeDelayRandomnessMax = 0.12f;

    [LevelField]
    private readonly float _heightRandomnessMin = 2f;

    [LevelField]
    private readonly float _heightRandomnessMax = 8f;

    /// <summary>World Euler angles in degrees the coin spins to in flight; above 360 adds whole turns.</summary>
    [LevelField]
    private readonly Vector3 _collectRotation = Vector3.Zero;

    private bool _isCollected;
    private Transform? _target;
    private Vector3 _start;
    private float _height;

    public bool IsCollected => _isCollected;

    /// <summary>Starts the flight towards <paramref name="target"/>; a coin is collected once.</summary>
    public void Collect(Transform target)
    {
        if (_isCollected)
        {
            return;
        }

        _isCollected = true;
        _target = target;
        _start = Transform.Position;
        float delay = World.Random.Range(_timeDelayRandomnessMin, _timeDelayRandomnessMax);
        _height = World.Random.Range(_heightRandomnessMin, _heightRandomnessMax);

        // The spin is made first so it takes its last step before the flight's end removes the coin.
        var tweens = World.Tweens();
        tweens.Rotation(Transform, _collectRotation, _duration)
            .WithDelay(delay)
            .WithEase(Ease.Linear)
            .TiedTo(this)
            .Recyclable();
        tweens.Float(this, 0f, 1f, _duration, static (coin, t) => coin.Fly(t))
            .WithDelay(delay)
            .TiedTo(this)
            .Recyclable()
            .WhenCompleted(this, static coin => coin.ObtainCoin());
    }

    /// <summary>Publishes the coin's value and removes it, whether or not it was collected.</summary>
    public void ObtainCoin()
    {
        MessageBroker.Default.Publish(new AddCoinMessage(_value));
        SceneObject.Destroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.SceneObject.GetBehaviour<PlayerCharacterVM>();
        if (player is not null)
        {
            Collect(player.Transform);
        }
    }

    /// <summary>
    /// Accelerates towards the target's current position (t²) while lifting by sin(3t) × height, so it arrives
    /// a little above the target.
    /// </summary>
    private void Fly(float t)
    {
        var end = _target!.Position;
        Transform.Position = _start + ((end - _start) * (t * t)) + new Vector3(0f, MathF.Sin(3f * t) * _height, 0f);
    }
}
