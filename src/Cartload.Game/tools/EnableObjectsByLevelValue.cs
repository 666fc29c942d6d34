using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>Switches its objects on once the player has completed <see cref="_levelTarget"/> levels; it never switches them off.</summary>
public class EnableObjectsByLevelValue : Behaviour
{
    public GameObject[] _objects = [];

    public int _levelTarget = 1;

    protected override void OnEnable()
    {
        if (Saves.LevelComplete.Value < _levelTarget)
        {
            return;
        }

        foreach (var o in _objects)
        {
            o?.SetActive(true);
        }
    }
}
