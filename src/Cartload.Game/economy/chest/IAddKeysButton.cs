namespace Chest;

/// <summary>The more-keys offer of the chest room.</summary>
public interface IAddKeysButton
{
    void Init(Action? actions, int keys);

    T? GetComponent<T>() where T : class;
}
