using Cartload.Engine.Core;
using Cartload.Engine.Services;
using Modules.Saves;

namespace Varnholt;

/// <summary>Switches the in-game log console on or off; the choice is kept for the next start.</summary>
public class DebugConsole : Behaviour
{
    public GameObject? _consoleTemplate;

    public void OnClick()
    {
        var open = GameObject.FindObjectOfType<LogConsole>();
        if (open is not null)
        {
            Destroy(open.GameObject);
            Saves.DebugConsole.Value = 0;
            return;
        }

        if (_consoleTemplate is { IsAlive: true } template)
        {
            Instantiate(template);
        }

        Saves.DebugConsole.Value = 1;
    }
}
