using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>The start panel's store button: shows the store over the panel.</summary>
public class StoreOpener : Behaviour
{
    public GameObject? _store;

    public void Open() => _store?.SetActive(true);
}
