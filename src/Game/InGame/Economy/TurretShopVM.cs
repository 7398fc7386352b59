using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Tweening;
using Vexo.MVVM;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// One build spot: the purchase zone pays for the first turret, the upgrade zone for each stage after it. A
/// bought stage replaces the standing turret with its own, springing in; once the last stage stands the upgrade
/// zone closes and shrinks away. A shop without stages keeps both zones blocked and hidden.
/// </summary>
public sealed class TurretShopVM : VM<TurretShopModel>
{
    [LevelField]
    private readonly List<TurretUpgradeData> _upgradeDatas = [];

    /// <summary>The stage standing at level start; −1 is nothing bought.</summary>
    [LevelField]
    private readonly int _startingUpgradeIndex = -1;

    [LevelField]
    private readonly PurchaseArea? _purchaseArea = null;

    [LevelField]
    private readonly PurchaseArea? _upgradeArea = null;

    [LevelField]
    private readonly Transform? _turretRoot = null;

    private TurretVM? _currentTurret;

    /// <summary>The turret standing now, if any.</summary>
    public TurretVM? CurrentTurret => _currentTurret;

    public override void Init(TurretShopModel prop)
    {
        prop.SetUpgradeDatas(_upgradeDatas);
        prop.SetUpgradeIndex(_startingUpgradeIndex);
        base.Init(prop);
        if (_upgradeDatas.Count == 0)
        {
            // Nothing to sell: neither zone may take coins or show itself.
            Close(_purchaseArea, isInstant: true);
            Close(_upgradeArea, isInstant: true);
        }
    }

    /// <summary>Both zones show what is left to pay for the next stage.</summary>
    public void UpdatePrice()
    {
        int remaining = _prop.GetUpgradePrice() - _prop.SpentCoins.Value;
        _purchaseArea?.SetPrice(remaining);
        _upgradeArea?.SetPrice(remaining);
    }

    /// <summary>Puts up the turret of <paramref name="data"/> in place of the standing one and sets the zones for the stage.</summary>
    public void UpdateTurret(TurretUpgradeData? data)
    {
        UpdatePrice();
        if (IsAlive(_currentTurret))
        {
            _currentTurret.SceneObject.Destroy();
        }

        _currentTurret = null;
        if (data?.TurretTemplate is not { } template)
        {
            _purchaseArea?.SetCanPurcahse(true);
            _upgradeArea?.Hide(true);
            return;
        }

        _purchaseArea?.SetCanPurcahse(false);
        _upgradeArea?.Show(false);

        // Parented keeping its world size, so a scaled build spot does not scale the turret again.
        var root = _turretRoot ?? Transform;
        var turret = template.Spawn(World, root.Position, Quaternion.Identity);
        turret.Transform.SetParent(root, keepWorldPlacement: true);
        var scale = turret.Transform.LocalScale;
        World.Tweens().Scale(turret.Transform, scale, 1f).WithEase(Ease.OutElastic).StartingFrom(Vector3.Zero);
        _currentTurret = turret.GetBehaviour<TurretVM>();

        var stages = _prop.UpgradeDatas;
        if (stages.Count > 0 && ReferenceEquals(data, stages[^1]))
        {
            Close(_upgradeArea, isInstant: false);
        }
    }

    protected override void OnFirstFrame() => Init(new TurretShopModel());

    protected override void Bind()
    {
        base.Bind();
        _prop.CurrentUpgradeData.Subscribe(this, static (data, vm) => vm.UpdateTurret(data)).AddTo(this);
        _prop.SpentCoins.Subscribe(this, static (_, vm) => vm.UpdatePrice()).AddTo(this);
    }

    protected override void SetEvent()
    {
        base.SetEvent();
        _purchaseArea?.OnPurchase.Subscribe(this, static (data, vm) => vm._prop.SpendCoins(data.Amount)).AddTo(this);
        _upgradeArea?.OnPurchase.Subscribe(this, static (data, vm) => vm._prop.SpendCoins(data.Amount)).AddTo(this);
    }

    private static void Close(PurchaseArea? zone, bool isInstant)
    {
        zone?.SetCanPurcahse(false);
        zone?.Hide(isInstant);
    }
}
