using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Chest;

/// <summary>Base of the simple chest kinds: a fixed cost and picture; opening only clears the lock.</summary>
public abstract class ChestItem : Behaviour, IChestItem
{
    public string _id = string.Empty;

    public int _cost;

    public Sprite? _sprite;

    [NonSerialized] protected bool _locked = true;

    public event Action<IChestItem>? OnClicked;

    public string ID => _id;

    public Sprite? Sprite => _sprite;

    public int Cost => _cost;

    public bool IsLocked => _locked;

    public virtual void Unlock() => _locked = false;

    public abstract bool IsAvailable();

    public virtual void Hide()
    {
    }

    public virtual void Show()
    {
    }

    /// <summary>The chest's press.</summary>
    public void Clicked() => OnClicked?.Invoke(this);
}
