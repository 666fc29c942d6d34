using Cartload.Engine.Core;

namespace Chest;

/// <summary>Shows the first n of a row of key objects.</summary>
public class KeysController : Behaviour
{
    public GameObject?[] _keys = [];

    public void Initialize(int n)
    {
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i]?.SetActive(i < n);
        }
    }
}
