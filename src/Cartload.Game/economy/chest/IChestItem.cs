using Cartload.Engine.Ui;

namespace Chest;

/// <summary>A chest of the chest room: locked until a key opens it.</summary>
public interface IChestItem
{
    T? GetComponent<T>() where T : class;

    event Action<IChestItem>? OnClicked;

    Sprite? Sprite { get; }

    void Unlock();

    bool IsAvailable();

    int Cost { get; }

    bool IsLocked { get; }

    void Hide();

    void Show();
}
