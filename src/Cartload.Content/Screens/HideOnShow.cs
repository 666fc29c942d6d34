using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>Hides the given objects each time its object is shown: what a reused panel showed last time starts hidden.</summary>
public class HideOnShow : Behaviour
{
    public GameObject?[] _objects = [];

    protected override void OnEnable()
    {
        foreach (var go in _objects)
        {
            go?.SetActive(false);
        }
    }
}
