using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>
/// Each time its object is shown, hides <see cref="_objects"/> and shows <see cref="_restore"/>
/// again: what a reused panel changed last time starts as built.
/// </summary>
public class HideOnShow : Behaviour
{
    public GameObject?[] _objects = [];

    public GameObject?[] _restore = [];

    protected override void OnEnable()
    {
        foreach (var go in _objects)
        {
            go?.SetActive(false);
        }

        foreach (var go in _restore)
        {
            go?.SetActive(true);
        }
    }
}
