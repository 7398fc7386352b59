using Vexo.Engine.Core;

namespace Vexo.Game.InGame.Enemies;

/// <summary>One entry of what an enemy drops on death: a template and a count drawn from [min, max).</summary>
public readonly struct DropItemData
{
    [LevelField]
    private readonly ObjectTemplate? _item;

    /// <summary>Exclusive upper bound of the count.</summary>
    [LevelField]
    private readonly int _maxAmount;

    /// <summary>Inclusive lower bound of the count.</summary>
    [LevelField]
    private readonly int _minAmount;

    public DropItemData(ObjectTemplate? item, int maxAmount, int minAmount)
    {
        _item = item;
        _maxAmount = maxAmount;
        _minAmount = minAmount;
    }

    public ObjectTemplate? Item => _item;

    public int MaxAmount => _maxAmount;

    public int MinAmount => _minAmount;
}
