using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Scene;

public sealed partial class PlayerCharacterVM
{
    private const float ZeroSquaredLength = 9.9999994e-11f;
    private const float FacingSpeedThreshold = 0.01f;

    /// <summary>Keeps the camera rig on the player by position; its rotation is the rig's own.</summary>
    public void UpdateCamera()
    {
        if (_playerCamera is not null)
        {
            _playerCamera.Position = Transform.Position;
        }
    }

    /// <summary>Pushes the body along the input, relative to the camera: its speed grows by WalkSpeed per second each second held.</summary>
    public void UpdateMovement()
    {
        var d = GetInputAxis();
        if (d.LengthSquared() < ZeroSquaredLength)
        {
            return;
        }

        d = RotateByCameraYaw(d);
        var step = d * (_prop.WalkSpeed * World.Clock.DeltaTime);
        _currentVelocity = step;
        if (_rigidbody is not null)
        {
            _rigidbody.AddVelocityChange(step);
        }
    }

    /// <summary>Faces the last input direction while the body moves; a sliding body keeps facing where it was pushed.</summary>
    public void FaceTowardsMovement()
    {
        if (_meshRoot is null || BodySpeed() <= FacingSpeedThreshold)
        {
            return;
        }

        var forward = NormalizedOrZero(_currentVelocity);
        if (forward == Vector3.Zero)
        {
            // Pushed by something else before any input: no direction of our own to face.
            return;
        }

        _meshRoot.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }

    public void UpdateAnimation() => _animator?.SetFloat("Velocity", BodySpeed());

    public void FaceTowardsAim()
    {
        var a = GetAimAxis();
        if (_meshRoot is null || a.LengthSquared() < ZeroSquaredLength)
        {
            return;
        }

        a = RotateByCameraYaw(a);
        _meshRoot.Rotation = Rotations.LookRotation(NormalizedOrZero(a), Vector3.UnitY);
    }

    /// <summary>"CameraLeft" turns the rig the positive way about its own axes, "CameraRight" the negative way.</summary>
    public void UpdateCameraTurn()
    {
        if (_playerCamera is null)
        {
            return;
        }

        var input = World.Input;
        float t = (input.GetAxis(CameraLeftAxis) - input.GetAxis(CameraRightAxis)) * World.Clock.DeltaTime;
        var e = _cameraTurnFactor * t;
        _playerCamera.Rotation = _playerCamera.Rotation * Rotations.FromEuler(e);
    }

    public void OnAimBegin() => _animator?.SetBool("isAiming", true);

    public void OnAimEnd() => _animator?.SetBool("isAiming", false);

    public void PlayFireAnimation()
    {
        if (_attackable is not null && _attackable.IsDied.Value)
        {
            return;
        }

        _animator?.SetTrigger("Fire");
    }

    public void OnHealthChanged()
    {
        if (_attackable is null || _healthBar is null)
        {
            return;
        }

        float h = _attackable.Health.Value;
        float m = _attackable.MaxHealth.Value;
        _healthBar.SetProgress(h != 0f ? h / m : 0f);
    }

    public void OnDamageTaken() => _skinEffect?.PlayDamageEffect();

    /// <summary>The player's death only plays "Die" and stops the legs; input, camera and weapon carry on.</summary>
    public void OnDied(SceneObject? causer)
    {
        if (Behaviour.IsAlive(_legsAnimator))
        {
            _legsAnimator.Enabled = false;
        }

        _animator?.Play("Die");
    }

    private float BodySpeed() => _rigidbody is not null ? _rigidbody.Speed : 0f;

    private Vector3 RotateByCameraYaw(Vector3 v)
    {
        float yaw = CameraYaw();
        return yaw == 0f ? v : Rotations.Rotate(Rotations.FromEuler(0f, yaw, 0f), v);
    }
}
