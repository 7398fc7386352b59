using System.Globalization;
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;
using Vexo.Engine.Tweening;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Economy;

/// <summary>
/// A trigger zone with a price label. While the player stands inside it offers <c>_purchaseAmount</c> coins
/// every <c>_purchaseInterval</c> seconds on <see cref="OnPurchase"/>; whoever listens decides what they buy.
/// Payments are dropped while purchasing is blocked or the zone is hidden.
/// </summary>
[HearsTriggersFrom(typeof(PlayerCharacterVM))]
public sealed class PurchaseArea : Behaviour
{
    [LevelField]
    private readonly float _purchaseInterval = 0.1f;

    [LevelField]
    private readonly int _purchaseAmount = 1;

    [LevelField]
    private readonly float _visibilityDuration = 0.5f;

    [LevelField]
    private readonly Text? _priceText = null;

    /// <summary>The price label and its decoration: active exactly while purchasing is allowed.</summary>
    [LevelField]
    private readonly SceneObject? _priceDecorationGroup = null;

    private readonly Publisher<PurchaseData> _onPurchase = new();
    private PlayerCharacterVM? _player;
    // One holder for the zone's life; each entry's timer goes into it, so entries leave nothing behind.
    private readonly SerialDisposable _purchaseTimer = new();
    private bool _canPurchase = true;
    private bool _isHidden;
    private Vector3 _defaultScale = Vector3.One;
    private ScaleTween? _visibilityTween;

    public Observable<PurchaseData> OnPurchase => _onPurchase;

    public bool CanPurchase => _canPurchase;

    /// <summary>True from a <see cref="Hide"/> until the next <see cref="Show"/>.</summary>
    public bool IsHidden => _isHidden;

    /// <summary>Allows or blocks payments and shows or hides the price decoration; a running timer keeps running.</summary>
    public void SetCanPurcahse(bool canPurchase)
    {
        _canPurchase = canPurchase;
        _priceDecorationGroup?.SetActive(canPurchase);
    }

    public void SetPrice(int price)
    {
        if (_priceText is not null)
        {
            _priceText.Value = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Grows the zone back to its authored scale, with an overshoot; ends a running hide first.</summary>
    public void Show(bool isInstant)
    {
        _isHidden = false;
        _visibilityTween?.Kill();
        _visibilityTween = World.Tweens().Scale(Transform, _defaultScale, isInstant ? 0f : _visibilityDuration).WithEase(Ease.OutBack);
    }

    /// <summary>Shrinks the zone to nothing; ends a running show first.</summary>
    public void Hide(bool isInstant)
    {
        _isHidden = true;
        _visibilityTween?.Kill();
        _visibilityTween = World.Tweens().Scale(Transform, Vector3.Zero, isInstant ? 0f : _visibilityDuration);
    }

    protected override void OnCreated()
    {
        // Recorded at creation, before any show or hide of the first frame can have changed it.
        _defaultScale = Transform.LocalScale;
        _purchaseTimer.AddTo(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_player is not null)
        {
            return;
        }

        var player = other.SceneObject.GetBehaviour<PlayerCharacterVM>();
        if (player is null)
        {
            return;
        }

        _player = player;
        // Ends on exit, and with the zone: a reload with the player inside leaves no timer behind.
        _purchaseTimer.Disposable = Observable.Interval(TimeSpan.FromSeconds(_purchaseInterval), World.Clock)
            .Subscribe(this, static (_, zone) => zone.Pay());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.GetBehaviour<PlayerCharacterVM>() is null)
        {
            return;
        }

        _player = null;
        _purchaseTimer.Disposable = null;
    }

    protected override void OnDestroyed() => _onPurchase.Complete();

    private void Pay()
    {
        if (_canPurchase && !_isHidden && _player is not null)
        {
            _onPurchase.Publish(new PurchaseData(_purchaseAmount, _player));
        }
    }
}
