namespace Modules.UI;

/// <summary>Data handed to a panel when it opens.</summary>
public interface IDataProvider
{
    /// <summary>A value of type T, or the default when there is none (ask for <c>int?</c> to tell "none" from 0).</summary>
    T? GetData<T>();
}
