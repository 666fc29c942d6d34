using Cartload.Engine.Ui;

namespace Modules.Store;

/// <summary>Anything the store and the reward screens show as one item: its id and its picture.</summary>
public interface IItem
{
    string Id { get; }

    Sprite? Sprite { get; }
}
