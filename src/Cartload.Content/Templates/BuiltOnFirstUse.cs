namespace Cartload.Content.Templates;

/// <summary>
/// A list whose items are made the first time they are read. The level templates are: a run plays a
/// level or two of the 48, and building them all held the first frame back by a fifth of a second.
/// Only the item made last is kept: reading another lets it go and its maker makes it again when it
/// is next read, so a process that plays level after level holds one template, not every one it
/// played (about a megabyte each). An item put in directly (a re-read level file) replaces its
/// maker and is kept.
/// </summary>
internal sealed class BuiltOnFirstUse<T> : IList<T> where T : class
{
    private readonly List<T?> _items = [];
    private readonly List<Func<T>?> _makers = [];
    private int _lastMade = -1;

    public int Count => _items.Count;

    public bool IsReadOnly => false;

    public T this[int index]
    {
        get
        {
            if (_items[index] is { } item)
            {
                return item;
            }

            var made = _makers[index]!();
            if (_lastMade >= 0 && _lastMade != index && _makers[_lastMade] is not null)
            {
                _items[_lastMade] = null;
            }

            _items[index] = made;
            _lastMade = index;
            return made;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _items[index] = value;
            _makers[index] = null;
        }
    }

    /// <summary>Adds an item that <paramref name="make"/> builds when it is first read.</summary>
    public void Add(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _items.Add(null);
        _makers.Add(make);
    }

    public void Add(T item) => Insert(Count, item);

    public void Insert(int index, T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _items.Insert(index, item);
        _makers.Insert(index, null);
        _lastMade = _lastMade >= index ? _lastMade + 1 : _lastMade;
    }

    public void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        _makers.RemoveAt(index);
        _lastMade = _lastMade == index ? -1 : _lastMade > index ? _lastMade - 1 : _lastMade;
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _makers.Clear();
        _lastMade = -1;
    }

    /// <summary>Only items already made can equal <paramref name="item"/>, so nothing is built to answer.</summary>
    public int IndexOf(T item) => _items.IndexOf(item);

    public bool Contains(T item) => IndexOf(item) >= 0;

    public void CopyTo(T[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (var i = 0; i < Count; i++)
        {
            array[arrayIndex + i] = this[i];
        }
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
