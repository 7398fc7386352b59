using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Engine.Tweening;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Economy;

namespace Vexo.Game.InGame.Scene;

/// <summary>
/// The HUD's coin count: the sum of every <see cref="AddCoinMessage"/> since the level started, with a short
/// pop of the text on each. The game keeps no balance (purchases never spend it); this is the interface's own
/// tally for the player to see.
/// </summary>
public sealed class CoinCounter : Behaviour
{
    [LevelField(Required = true)]
    private readonly Text? _text = null;

    /// <summary>How much bigger the text is at the start of a pop.</summary>
    [LevelField]
    private readonly float _popScale = 1.35f;

    [LevelField]
    private readonly float _popDuration = 0.25f;

    private float _fontSize;
    private FloatTween? _pop;

    /// <summary>Coins collected since the level started.</summary>
    public int Total { get; private set; }

    protected override void OnCreated()
    {
        if (_text is not null)
        {
            _fontSize = _text.FontSize;
        }

        Show();
        MessageBroker.Default.Receive<AddCoinMessage>()
            .Subscribe(this, static (message, counter) => counter.Add(message.Value))
            .AddTo(this);
    }

    private void Add(int value)
    {
        Total += value;
        Show();
        if (_text is null || _popDuration <= 0f)
        {
            return;
        }

        // Recycled once it ends, so a coin makes no tween: the reference is let go at the pop's completion, and a
        // pop cut short is replaced at once, before the system can hand the killed one to anyone else.
        _pop?.Kill();
        _pop = World.Tweens()
            .Float(this, _popScale, 1f, _popDuration, static (counter, scale) => counter._text!.FontSize = counter._fontSize * scale)
            .TiedTo(this)
            .Recyclable()
            .WhenCompleted(this, static counter => counter._pop = null);
    }

    private void Show()
    {
        if (_text is not null)
        {
            _text.ShowNumber(Total);
        }
    }
}
