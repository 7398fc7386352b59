/*
 * Loads the real level headless and checks the coin counter on its HUD. Coins reach the counter
 * only as AddCoinMessage values on MessageBroker.Default, a process-wide broker, so a counter left
 * subscribed after its scene is gone would keep counting in later levels. Each test loads the
 * level, steps the host, publishes coins, then steps again before it reads the text.
 */
using Vexo.Engine.Reactive;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame;

public sealed class CoinCounterTests
{
    [Fact]
    public void The_hud_shows_the_sum_of_the_coins_reported_since_the_level_started()
    {
        var host = IngameLevel.Load();
        host.Step();
        var counter = host.World.FindFirst<CoinCounter>()!;
        var text = LevelFields.Get<Text>(counter, "_text");
        Assert.Equal("0", text.Value);

        MessageBroker.Default.Publish(new AddCoinMessage(5));
        MessageBroker.Default.Publish(new AddCoinMessage(1));
        host.Step();

        Assert.Equal(6, counter.Total);
        Assert.Equal("6", text.Value);
    }

    /// <summary>
    /// The 1.2 factor is checked one step after the coin, while the pop is still near its peak.
    /// Half a second later the font size must match the starting size to three decimals, so the pop
    /// leaves no drift.
    /// </summary>
    [Fact]
    public void Each_coin_pops_the_count_and_it_settles_back_to_its_size()
    {
        var host = IngameLevel.Load();
        host.Step();
        var text = LevelFields.Get<Text>(host.World.FindFirst<CoinCounter>()!, "_text");
        float size = text.FontSize;

        MessageBroker.Default.Publish(new AddCoinMessage(1));
        host.Step();
        Assert.True(text.FontSize > size * 1.2f);

        host.Advance(0.5);
        Assert.Equal(size, text.FontSize, 3);
    }

    [Fact]
    public void Reloading_the_level_starts_the_count_again_and_the_old_counter_hears_nothing_more()
    {
        var host = IngameLevel.Load();
        host.Step();
        var old = host.World.FindFirst<CoinCounter>()!;
        // These 4 coins go out before the reload and belong to the old counter. The single coin
        // published after it must give 1 on the new counter and leave 4 on the old one, where a
        // surviving subscription would give 5.
        MessageBroker.Default.Publish(new AddCoinMessage(4));

        host.World.Scenes.Load("Ingame");
        host.Step(2);
        MessageBroker.Default.Publish(new AddCoinMessage(1));
        host.Step();

        Assert.Equal(1, host.World.FindFirst<CoinCounter>()!.Total);
        Assert.Equal(4, old.Total);
    }
}
