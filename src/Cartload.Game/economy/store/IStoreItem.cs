namespace Modules.Store;

/// <summary>One item view in the store; the controller talks to items only through this.</summary>
public interface IStoreItem
{
    IItemSettings? Settings { get; set; }

    event Action<string>? OnItemClicked;

    /// <summary>Shows the picture, the selected frame and the right lock overlay from the saved state.</summary>
    void Init();

    bool IsLocked();

    bool IsSelected();

    void Select();

    void Deselect();

    void HighLight(float seconds);

    /// <summary>Charges the price (unchecked), stores the unlock and shows it.</summary>
    void Unlock();

    void OnClickedInvoke();
}
