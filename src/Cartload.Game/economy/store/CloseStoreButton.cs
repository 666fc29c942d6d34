using Cartload.Engine.Core;

namespace Modules.Store;

/// <summary>Closes the store screen; the store tears its pages down as it goes inactive.</summary>
public class CloseStoreButton : Behaviour
{
    public GameObject? _store;

    public void OnClick()
    {
        if (_store)
        {
            _store!.SetActive(false);
        }
    }
}
