/*
 * Checks how a turret shop turns paid coins into turret stages and how its purchase and upgrade
 * zones open, close and show prices. The nested Rig builds one shop with two zones and a turret
 * root in a headless world. A test pays through the shop's model, mostly with Pay, and then reads
 * the standing turret, the labels and the zones' scales. Zone and turret sizes change over several
 * frames, so tests advance the host before they compare final sizes. The last test leaves the rig
 * aside and feeds the level loader a scene file with a bad price.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Economy;

namespace Vexo.Game.Tests.InGame.Economy;

public sealed class TurretShopTests
{
    /// <summary>
    /// One shop and the objects it is wired to. The properties look values up afresh, so they can
    /// be read again after more payments.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// The number of prices sets the number of stages. A startingIndex of -1 means that nothing
        /// is bought yet, and rootScale scales the object the turrets are parented to.
        /// </summary>
        public Rig(int[] prices, int startingIndex = -1, bool lastWithoutTemplate = false, float rootScale = 1f)
        {
            Host = TestScene.Host();
            var world = Host.World;
            Stages = new List<TurretUpgradeData>();
            for (int i = 0; i < prices.Length; i++)
            {
                // False only for the last stage, and only when asked for: with prices [2, 5] and
                // the flag set, stage 0 has a template and stage 1 gets null.
                bool template = !(lastWithoutTemplate && i == prices.Length - 1);
                Stages.Add(new TurretUpgradeData(template ? TurretTemplate("Turret" + i) : null, prices[i]));
            }

            using (world.BeginCreationBatch())
            {
                // The zones and the root are made before the shop because the shop's fields refer
                // to them.
                Purchase = EconomyScene.Zone(world, new Vector3(-3f, 0f, 0f), name: "PurchaseZone");
                Upgrade = EconomyScene.Zone(world, new Vector3(3f, 0f, 0f), name: "UpgradeZone");
                var root = world.CreateObject("TurretRoot");
                root.Transform.Position = new Vector3(0f, 0f, 4f);
                root.Transform.LocalScale = new Vector3(rootScale);
                Shop = world.Add<TurretShopVM>("Shop")
                    .Set("_upgradeDatas", Stages)
                    .Set("_startingUpgradeIndex", startingIndex)
                    .Set("_purchaseArea", Purchase)
                    .Set("_upgradeArea", Upgrade)
                    .Set("_turretRoot", root.Transform);
            }

            // The shop and its zones get two frames to set themselves up, so a test can read
            // labels and flags straight after construction.
            Host.Step(2);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// The list given to the shop. One test appends a stage to it after construction and
        /// expects the shop to sell that stage too.
        /// </summary>
        public List<TurretUpgradeData> Stages { get; }

        public PurchaseArea Purchase { get; }

        public PurchaseArea Upgrade { get; }

        public TurretShopVM Shop { get; }

        public TurretShopModel Model => TestScene.ModelOf(Shop);

        /// <summary>
        /// A turret that has been destroyed reads as "none", just as if none had been bought.
        /// </summary>
        public string Turret => Behaviour.IsAlive(Shop.CurrentTurret) ? Shop.CurrentTurret.SceneObject.Name : "none";

        /// <summary>
        /// Both zones are read together because the tests expect the same price on the two,
        /// whichever of them is open.
        /// </summary>
        public (string Purchase, string Upgrade) Labels => (EconomyScene.PriceText(Purchase).Value, EconomyScene.PriceText(Upgrade).Value);

        /// <summary>Pays one coin at a time, as a zone tick does.</summary>
        public void Pay(int ticks)
        {
            // The coins all go in before the single frame that follows, so Pay(20) is twenty
            // separate payments but only one step of the world.
            for (int i = 0; i < ticks; i++)
            {
                Model.SpendCoins(1);
            }

            Host.Step();
        }

        /// <summary>
        /// Makes a bare object with a TurretVM and none of its fields set. The name carries the
        /// stage number, which is how a test tells which stage is standing.
        /// </summary>
        private static CodeTemplate TurretTemplate(string name) => new(name, (world, parent) =>
        {
            var turret = world.CreateObject(name, parent);
            turret.AddBehaviour<TurretVM>();
            return turret;
        });
    }

    [Fact]
    public void Paying_each_price_in_turn_raises_each_stage_and_the_last_closes_the_upgrade_zone()
    {
        var rig = new Rig([10, 20, 30]);
        Assert.Equal("none", rig.Turret);
        Assert.Equal(("10", "10"), rig.Labels);
        Assert.True(rig.Purchase.CanPurchase);
        Assert.Equal(Vector3.Zero, rig.Upgrade.Transform.LocalScale);

        // Nine of ten coins leave 1 on the labels: they show what is still owed, not the full
        // price.
        rig.Pay(9);
        Assert.Equal(("1", "1"), rig.Labels);
        rig.Pay(1);
        Assert.Equal("Turret0", rig.Turret);
        // The count starts again from zero with the new stage, so the next label is the full 20.
        Assert.Equal(0, rig.Model.SpentCoins.Value);
        Assert.Equal(("20", "20"), rig.Labels);
        Assert.False(rig.Purchase.CanPurchase);
        Assert.False(EconomyScene.Decoration(rig.Purchase).IsActiveSelf);
        // The upgrade zone grows to full size over time; 0.6 s is enough for it to finish.
        rig.Host.Advance(0.6);
        Assert.Equal(Vector3.One, rig.Upgrade.Transform.LocalScale);

        // Kept from before the upgrade so that the old turret can be shown to be destroyed and not
        // merely replaced as the current one.
        var first = rig.Shop.CurrentTurret!;
        rig.Pay(20);
        Assert.Equal("Turret1", rig.Turret);
        Assert.True(first.IsDestroyed);
        Assert.Equal(("30", "30"), rig.Labels);

        rig.Pay(30);
        Assert.Equal("Turret2", rig.Turret);
        // With no stage left the price shown is 0, and the upgrade zone is blocked before it has
        // finished shrinking.
        Assert.Equal(("0", "0"), rig.Labels);
        Assert.False(rig.Upgrade.CanPurchase);
        rig.Host.Advance(0.6);
        Assert.Equal(Vector3.Zero, rig.Upgrade.Transform.LocalScale);

        // Nothing is left to buy: more coins change nothing.
        rig.Pay(50);
        Assert.Equal("Turret2", rig.Turret);
        Assert.Equal(0, rig.Model.SpentCoins.Value);
    }

    [Fact]
    public void A_bought_turret_stands_at_the_root_at_its_own_size_and_springs_in_from_nothing()
    {
        var rig = new Rig([5, 5], rootScale: 2f);
        rig.Pay(5);
        var turret = rig.Shop.CurrentTurret!.Transform;

        Assert.Equal(new Vector3(0f, 0f, 4f), turret.Position);
        Assert.Equal("TurretRoot", turret.Parent!.SceneObject.Name);
        // Pay has run one frame, so the turret is still under half of its final local scale of
        // 0.5.
        Assert.True(turret.LocalScale.X < 0.25f);
        float largest = 0f;
        // Seventy frames are a little over a second at 60 a second. The largest scale is recorded
        // on the way because the end value alone would not show the overshoot.
        for (int i = 0; i < 70; i++)
        {
            rig.Host.Step();
            largest = MathF.Max(largest, turret.LocalScale.X);
        }

        // Under a root of scale 2 the turret keeps the size it was made at.
        Assert.True(largest > 0.525f, $"largest {largest}");
        // World size 1 under a parent of scale 2 is a local scale of 1 / 2 = 0.5. The comparison
        // is exact, so the spring must end on that value and not merely near it.
        Assert.Equal(new Vector3(0.5f), turret.LocalScale);
    }

    [Fact]
    public void Coins_beyond_the_price_are_lost()
    {
        var rig = new Rig([10, 20]);

        // One payment of 25 against a price of 10 leaves 15 over. If that were carried on, the
        // next label would read 5 instead of 20.
        rig.Model.SpendCoins(25);
        rig.Host.Step();

        Assert.Equal("Turret0", rig.Turret);
        Assert.Equal(0, rig.Model.SpentCoins.Value);
        Assert.Equal(("20", "20"), rig.Labels);
    }

    /// <summary>
    /// Index 1 is a valid stage, so the next price is 30. Index 7 is past the end and gives the
    /// last stage, 2, with nothing left to pay. Index -5 counts as nothing bought, so the first
    /// price of 10 is due.
    /// </summary>
    [Theory]
    [InlineData(1, "Turret1", "30")]
    [InlineData(7, "Turret2", "0")]
    [InlineData(-5, "none", "10")]
    public void The_starting_index_picks_the_standing_stage(int start, string turret, string label)
    {
        var rig = new Rig([10, 20, 30], start);
        // Gives the zones time to reach their final scale, which is compared exactly below.
        rig.Host.Advance(1.0);

        Assert.Equal(turret, rig.Turret);
        Assert.Equal((label, label), rig.Labels);
        Assert.Equal(turret == "none", rig.Purchase.CanPurchase);
        // Nothing bought hides the upgrade zone but leaves its flag; the last stage blocks it too.
        Assert.Equal(turret != "Turret2", rig.Upgrade.CanPurchase);
        Assert.Equal(turret == "Turret1" ? Vector3.One : Vector3.Zero, rig.Upgrade.Transform.LocalScale);
    }

    [Fact]
    public void After_buying_a_single_stage_the_upgrade_zone_ends_blocked_and_hidden()
    {
        // The only stage is both the first, whose purchase opens the upgrade zone in a longer
        // list, and the last, which closes it. The closing has to win.
        var rig = new Rig([4]);

        rig.Pay(4);
        rig.Host.Advance(1.0);

        Assert.Equal("Turret0", rig.Turret);
        Assert.False(rig.Upgrade.CanPurchase);
        Assert.True(rig.Upgrade.IsHidden);
        Assert.Equal(Vector3.Zero, rig.Upgrade.Transform.LocalScale);
    }

    [Fact]
    public void Two_stages_authored_alike_are_still_two_steps()
    {
        var rig = new Rig([3]);
        var same = rig.Stages[0];
        // Template and price are the same as in stage 0, so only the place in the list tells the
        // two apart. A shop that looked its stage up by value could take the second for the first.
        rig.Stages.Add(new TurretUpgradeData(same.TurretTemplate, same.Price));

        rig.Pay(3);
        var first = rig.Shop.CurrentTurret;
        rig.Pay(3);

        // The index moved from 0 to 1 and a new turret object stands, although the template is the
        // same.
        Assert.Equal(1, rig.Model.UpgradeIndex);
        Assert.NotSame(first, rig.Shop.CurrentTurret);
        Assert.True(rig.Upgrade.IsHidden);
    }

    [Fact]
    public void A_price_of_zero_set_in_code_or_a_last_stage_without_a_turret_buys_nothing_more_and_never_loops()
    {
        // Paying 2 raises Turret0. Paying 5 then moves on to stage 1, which has no template, so
        // the old turret goes and no new one comes.
        var rig = new Rig([2, 5], lastWithoutTemplate: true);
        rig.Pay(2);
        rig.Pay(5);

        // The empty last stage reopens the purchase zone, but there is nothing after it to pay for.
        Assert.Equal("none", rig.Turret);
        Assert.Equal(1, rig.Model.UpgradeIndex);
        rig.Pay(10);
        Assert.Equal(1, rig.Model.UpgradeIndex);
        // With nothing after the last stage the model must not report enough coins, or a buying
        // loop would have no end.
        Assert.False(rig.Model.HasEnoughCoins());

        // A first price of 0 does not count as already paid: one coin leaves the index at -1, so
        // neither stage is bought.
        var free = new Rig([0, 3]);
        free.Pay(1);
        Assert.Equal(-1, free.Model.UpgradeIndex);
        Assert.Equal(0, free.Model.GetUpgradePrice());
    }

    [Fact]
    public void A_shop_without_stages_blocks_and_hides_both_zones()
    {
        // An empty list has no price to show and no stage to sell, so coins must be taken without
        // an error and without raising a turret.
        var rig = new Rig([]);
        rig.Host.Advance(1.0);

        rig.Pay(10);

        Assert.Equal("none", rig.Turret);
        Assert.False(rig.Purchase.CanPurchase);
        Assert.False(rig.Upgrade.CanPurchase);
        Assert.Equal(Vector3.Zero, rig.Purchase.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, rig.Upgrade.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void The_level_loader_refuses_a_stage_price_below_1_at_its_place(int price)
    {
        // A fresh folder keeps the scene file apart from other runs; the finally block removes it
        // even when an assertion fails.
        string folder = Directory.CreateTempSubdirectory("vexo-shop").FullName;
        try
        {
            string path = Path.Combine(folder, "Shop.scene.json");
            File.WriteAllText(path, $$"""
                { "scene": "Shop", "objects": [
                  { "name": "Shop", "behaviours": [
                    { "type": "TurretShopVM", "fields": { "_upgradeDatas": [ { "_price": 5 }, { "_price": {{price}} } ] } } ] } ] }
                """);
            var host = TestScene.Host();

            var error = Assert.Throws<LevelDataException>(() => LevelLoader.RegisterAndLoad(host.World, path, Vexo.Game.Tests.InGame.IngameLevel.Types));

            Assert.Contains("Shop.scene.json:3:91", error.Message, StringComparison.Ordinal);
            // The path names index 1 because the first stage's price of 5 is accepted and only the
            // second is refused.
            Assert.Contains("Shop._upgradeDatas[1]._price", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
