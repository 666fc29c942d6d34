using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>
/// The name of the skin a reward just granted, under its picture: every reward makes the skin it
/// grants the one in use, some just before showing its group and some just after, so the name
/// follows the skin in use while the group shows.
/// </summary>
public sealed class SkinPrizeTitle : Behaviour
{
    public Text? _text;

    /// <summary>The skins the reward may grant.</summary>
    public IItemSettings[] _items = [];

    [NonSerialized] private string? _shown;

    protected override void OnEnable()
    {
        _shown = null;
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        var id = Saves.SelectedStoreItem.Value;
        if (id == _shown || _text is not { IsAlive: true } text)
        {
            return;
        }

        _shown = id;
        var skin = Array.Find(_items, s => s.Id == id);
        text.Value = skin is EntitySettings e ? e.Title : string.Empty;
    }
}
