using Vexo.Game.InGame.Scene;

namespace Vexo.Game.InGame.Economy;

/// <summary>One payment offered by a purchase zone: <paramref name="Amount"/> coins from <paramref name="Buyer"/>.</summary>
public readonly record struct PurchaseData(int Amount, PlayerCharacterVM Buyer);
