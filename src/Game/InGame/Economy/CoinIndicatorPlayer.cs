using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Reactive;
using Vexo.Engine.Rendering;

namespace Vexo.Game.InGame.Economy;

/// <summary>Shows every obtained coin as a <see cref="CoinIndicator"/> starting at this object.</summary>
public sealed class CoinIndicatorPlayer : Behaviour
{
    [LevelField]
    private readonly ObjectTemplate? _coinIndicatorTemplate = null;

    /// <summary>Units the indicator starts ahead of this object along the main camera's view direction.</summary>
    [LevelField]
    private readonly float _emitDistance = 0f;

    protected override void OnFirstFrame() =>
        MessageBroker.Default.Receive<AddCoinMessage>()
            .Subscribe(this, static (message, player) => player.GenerateText(message.Value))
            .AddTo(this);

    private void GenerateText(int value)
    {
        if (_coinIndicatorTemplate is null)
        {
            return;
        }

        var position = Transform.Position;
        // Without a main camera there is no view direction to move along.
        if (World.FindSystem<RenderScene>()?.MainCamera is { } camera)
        {
            position += camera.Transform.Forward * _emitDistance;
        }

        var indicator = _coinIndicatorTemplate.Spawn(World, position, System.Numerics.Quaternion.Identity);
        indicator.GetBehaviour<CoinIndicator>()?.PlayEffect(value);
    }
}
