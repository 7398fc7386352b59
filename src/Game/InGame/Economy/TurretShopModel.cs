using Vexo.Engine.Reactive;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// The stages of one turret shop, the stage that stands and the coins paid towards the next one. Index −1 (a
/// placeholder stage without a turret) means nothing is bought yet. Coins beyond a price are lost.
/// </summary>
public sealed class TurretShopModel : Model
{
    // By reference: two stages authored alike are still two steps.
    private readonly ReactiveValue<TurretUpgradeData?> _currentUpgradeData = new(null, ReferenceEqualityComparer.Instance);
    private readonly ReactiveValue<int> _spentCoins = new(0);
    private readonly TurretUpgradeData _unavailableUpgradeData = new();
    private int _upgradeIndex = -1;

    /// <summary>The stages in buying order; unset until <see cref="SetUpgradeDatas"/>.</summary>
    public List<TurretUpgradeData> UpgradeDatas { get; private set; } = null!;

    /// <summary>The stage that stands now, or the placeholder while nothing is bought; empty before the stages are set.</summary>
    public ReadOnlyReactiveValue<TurretUpgradeData?> CurrentUpgradeData => _currentUpgradeData.ReadOnly;

    /// <summary>Coins paid so far towards the next stage.</summary>
    public ReadOnlyReactiveValue<int> SpentCoins => _spentCoins.ReadOnly;

    public int UpgradeIndex => _upgradeIndex;

    /// <summary>The stand-in for "nothing bought"; it never has a turret and costs what the first stage costs.</summary>
    public TurretUpgradeData UnavailableUpgradeData => _unavailableUpgradeData;

    public void SetUpgradeDatas(List<TurretUpgradeData> upgradeDatas)
    {
        UpgradeDatas = upgradeDatas;
        _unavailableUpgradeData.SetPrice(upgradeDatas.Count > 0 ? upgradeDatas[0].Price : 0);
        _currentUpgradeData.Value = _unavailableUpgradeData;
    }

    /// <summary>Selects a stage: −1 or below is nothing bought, past the end is the last stage.</summary>
    public void SetUpgradeIndex(int index)
    {
        if (index <= -2)
        {
            _upgradeIndex = -1;
            _currentUpgradeData.Value = _unavailableUpgradeData;
            return;
        }

        _upgradeIndex = Math.Min(index, UpgradeDatas.Count - 1);
        _currentUpgradeData.Value = _upgradeIndex == -1 ? _unavailableUpgradeData : UpgradeDatas[_upgradeIndex];
    }

    /// <summary>The price of the stage after the current one; 0 once the last stage stands.</summary>
    public int GetUpgradePrice() =>
        _upgradeIndex + 1 < UpgradeDatas.Count ? UpgradeDatas[_upgradeIndex + 1].Price : 0;

    /// <summary>
    /// The next stage is paid for. Only a price of at least 1 can be: with nothing left to buy (price 0), paying
    /// and upgrading would otherwise set each other off without end.
    /// </summary>
    public bool HasEnoughCoins()
    {
        int price = GetUpgradePrice();
        return price >= 1 && _spentCoins.Value >= price;
    }

    public void SetSpentCoins(int value)
    {
        _spentCoins.Value = value;
        if (HasEnoughCoins())
        {
            Upgrade();
        }
    }

    /// <summary>Buys the next stage when it is paid for: the spent coins start again from 0, then the stage advances.</summary>
    public void Upgrade()
    {
        if (!HasEnoughCoins())
        {
            return;
        }

        SetSpentCoins(0);
        SetUpgradeIndex(_upgradeIndex + 1);
    }

    /// <summary>Pays <paramref name="coins"/> towards the next stage, up to its price; returns the coins not kept.</summary>
    public int SpendCoins(int coins)
    {
        int sum = _spentCoins.Value + coins;
        int spent = sum < 0 ? 0 : Math.Min(sum, GetUpgradePrice());
        SetSpentCoins(spent);
        return coins - spent;
    }
}
