namespace Modules.UI;

/// <summary>Hands out the first of its values that has the asked type.</summary>
public class DataProvider : IDataProvider
{
    private readonly object?[] _data;

    public DataProvider(params object?[] data)
    {
        _data = data ?? [];
    }

    public T? GetData<T>()
    {
        foreach (var value in _data)
        {
            if (value is T found)
            {
                return found;
            }
        }

        return default;
    }
}
