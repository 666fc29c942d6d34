using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>A cheat: Moves the saved level on (or back) by its amount.</summary>
public class SetLevelButton : Behaviour
{
    public int _amount;

    public void OnClick()
    {
        Saves.LevelComplete.Add(_amount);
    }
}
