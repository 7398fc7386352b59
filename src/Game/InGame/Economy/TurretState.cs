namespace Vexo.Game.InGame.Economy;

public enum TurretState
{
    /// <summary>Constructed, not yet initialised.</summary>
    None = 0,

    /// <summary>Initialised, no target.</summary>
    ReadyToFire = 1,

    /// <summary>Has a live target; the weapon's firing is on.</summary>
    Firing = 2,
}
