namespace Cartload.Content.Levels;

/// <summary>
/// The template names a level file may use: tiles of its road style, carts, cargo and path
/// decorations. The reader checks every name against these, so a typo is refused with its field
/// instead of leaving a hole in the road.
/// </summary>
public sealed class LevelVocabulary
{
    /// <param name="slotLength">Length of one road slot (every tile's length), world units; the obstacle groups must fit the slots.</param>
    public LevelVocabulary(IEnumerable<string> tiles, IEnumerable<string> carts, IEnumerable<string> cargo, IEnumerable<string> decorations, float slotLength = Templates.TileSet.Length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(slotLength);
        SlotLength = slotLength;
        Tiles = new SortedSet<string>(tiles, StringComparer.Ordinal);
        Carts = new SortedSet<string>(carts, StringComparer.Ordinal);
        Cargo = new SortedSet<string>(cargo, StringComparer.Ordinal);
        Decorations = new SortedSet<string>(decorations, StringComparer.Ordinal);
    }

    public IReadOnlySet<string> Tiles { get; }

    public IReadOnlySet<string> Carts { get; }

    public IReadOnlySet<string> Cargo { get; }

    public IReadOnlySet<string> Decorations { get; }

    public float SlotLength { get; }
}
