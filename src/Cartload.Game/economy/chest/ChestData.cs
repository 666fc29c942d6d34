namespace Chest;

/// <summary>One entry of a chest table: a chest template and its relative chance.</summary>
[Serializable]
public sealed class ChestData
{
    public IChestItem? _chestItem;

    public int _weight;

    public IChestItem? Item => _chestItem;

    public int Weight => _weight;
}
