using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>Brings the log console back at start-up in a development build when it was on last time.</summary>
public class DebugConsoleLoader : Behaviour
{
    public GameObject? _consoleTemplate;

    protected override void Awake()
    {
        if (Application.IsDevelopmentBuild && Saves.DebugConsole.Value == 1 && _consoleTemplate is { IsAlive: true } template)
        {
            Instantiate(template);
        }
    }
}
