using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Hides its own button whenever it is enabled while the watched object is active.</summary>
public class CheckActiveButton : Behaviour
{
    public GameObject? _watchedObject;

    protected override void OnEnable()
    {
        if (_watchedObject && _watchedObject!.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
        }
    }
}
