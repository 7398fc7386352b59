namespace Vexo.Game.InGame.Economy;

/// <summary>
/// Published on the message broker once per obtained coin; the coin indicator is its only receiver. A value, so
/// that publishing one allocates nothing.
/// </summary>
public readonly struct AddCoinMessage
{
    public AddCoinMessage(int value)
    {
        Value = value;
    }

    /// <summary>Number of coins obtained.</summary>
    public int Value { get; }
}
