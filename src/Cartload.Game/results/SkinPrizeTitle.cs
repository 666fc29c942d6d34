using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>
/// The name of the skin a reward just granted, under its picture. The reward makes the skin the one
/// in use before it shows its group, so the group's showing names the skin now selected.
/// </summary>
public sealed class SkinPrizeTitle : Behaviour
{
    public Text? _text;

    /// <summary>The skins the reward may grant.</summary>
    public IItemSettings[] _items = [];

    protected override void OnEnable()
    {
        if (_text is not { IsAlive: true } text)
        {
            return;
        }

        var id = Saves.SelectedStoreItem.Value;
        var skin = Array.Find(_items, s => s.Id == id);
        text.Value = skin is EntitySettings e ? e.Title : skin?.Id ?? string.Empty;
    }
}
