using CartGame;
using Cartload.Engine.Core;

namespace Modules.Store;

using Saves = Modules.Saves.Saves;

/// <summary>
/// Dresses the level's cart in the selected skin as soon as the cart announces itself: the skin's
/// paint on the body and its props on the cart's attachment points. The cart model stays the
/// level's; the skin only dresses it.
/// </summary>
public class CartSkinDresser : Behaviour
{
    public AllEntitySettings? _skins;

    [NonSerialized] private Action<object?>? _onCreatePlayer;

    /// <summary>The skin the player has selected, or null when none is selected or the stored id names no skin.</summary>
    public static EntitySettings? Selected(AllEntitySettings? skins)
    {
        var id = Saves.SelectedStoreItem.Value;
        if (id.Length == 0 || skins is null)
        {
            return null;
        }

        var skin = skins.Find(id);
        if (skin is null)
        {
            Log.Warning($"The selected skin '{id}' is not in the skin list; the cart keeps its own look.");
        }

        return skin;
    }

    /// <summary>Takes the cart's props off and puts the skin's on; a null skin leaves it bare in its own colours.</summary>
    public static void Dress(GameObject cart, EntitySettings? skin)
    {
        if (cart.GetComponent<BodyPartComponent>() is { } body)
        {
            body.Reset();
            if (skin is not null)
            {
                body.Init(skin);
            }
        }

        cart.GetComponent<CartPaintSlots>()?.Apply(skin?.Paint);
    }

    protected override void OnEnable()
    {
        _onCreatePlayer ??= OnCreatePlayer;
        EventManager.StartListening(GameEventType.DID_CREATE_PLAYER, _onCreatePlayer);
    }

    protected override void OnDisable()
    {
        if (_onCreatePlayer is not null)
        {
            EventManager.StopListening(GameEventType.DID_CREATE_PLAYER, _onCreatePlayer);
        }
    }

    private void OnCreatePlayer(object? data)
    {
        if (data is Transform cart && cart)
        {
            Dress(cart.GameObject, Selected(_skins));
        }
    }
}
