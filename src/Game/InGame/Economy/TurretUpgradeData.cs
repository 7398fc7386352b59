using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// One stage of a turret shop: the turret that stands once it is bought and its price. Compared by reference,
/// so two stages authored alike are still two stages.
/// </summary>
public sealed class TurretUpgradeData
{
    [LevelField]
    private readonly ObjectTemplate? _turretTemplate = null;

    // A price of 0 would be bought for nothing at once; the loader refuses it.
    [LevelField(Range = NumberRange.Positive)]
    private int _price;

    public TurretUpgradeData()
    {
    }

    public TurretUpgradeData(ObjectTemplate? turretTemplate, int price)
    {
        _turretTemplate = turretTemplate;
        _price = price;
    }

    /// <summary>The turret of this stage; its root carries a <see cref="TurretVM"/>. None on the placeholder.</summary>
    public ObjectTemplate? TurretTemplate => _turretTemplate;

    /// <summary>Coins needed to buy this stage.</summary>
    public int Price => _price;

    public void SetPrice(int price) => _price = price;
}
