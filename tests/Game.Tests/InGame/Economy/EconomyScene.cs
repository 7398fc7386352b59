using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Engine.UI;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame.Economy;

/// <summary>Pieces of the economy built in code: a bare player body to walk in and out of volumes, zones and coins.</summary>
internal static class EconomyScene
{
    /// <summary>A kinematic player body (its view-model left uninitialised) that follows its transform.</summary>
    public static PlayerCharacterVM Player(World world, Vector3 position)
    {
        var player = world.CreateObject("Player");
        player.Transform.Position = position;
        player.AddBehaviour<RigidBody>().Set("_isKinematic", true).Set("_useGravity", false);
        player.AddBehaviour<SphereCollider>().Set("_radius", 0.4f);
        return player.AddBehaviour<PlayerCharacterVM>();
    }

    /// <summary>A 2 × 2 zone with a price text inside its decoration group.</summary>
    public static PurchaseArea Zone(World world, Vector3 position, float interval = 0.1f, int amount = 1, string name = "Zone")
    {
        var zone = world.CreateObject(name);
        zone.Transform.Position = position;
        zone.AddBehaviour<BoxCollider>().Set("_size", new Vector3(2f, 1f, 2f)).IsTrigger = true;
        var decoration = world.CreateObject("Decoration", zone.Transform);
        var text = world.CreateObject("Price", decoration.Transform).AddBehaviour<Text>();
        return zone.AddBehaviour<PurchaseArea>()
            .Set("_purchaseInterval", interval)
            .Set("_purchaseAmount", amount)
            .Set("_priceText", text)
            .Set("_priceDecorationGroup", decoration);
    }

    public static Text PriceText(PurchaseArea zone) => LevelFields.Get<Text>(zone, "_priceText");

    public static SceneObject Decoration(PurchaseArea zone) => LevelFields.Get<SceneObject>(zone, "_priceDecorationGroup");

    public static Coin Coin(World world, Vector3 position, int value = 1)
    {
        var coin = world.CreateObject("Coin");
        coin.Transform.Position = position;
        coin.AddBehaviour<SphereCollider>().Set("_radius", 0.5f).IsTrigger = true;
        return coin.AddBehaviour<Coin>().Set("_value", value);
    }
}
