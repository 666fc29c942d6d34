using System.Collections;
using Cartload.Engine.Core;
using Modules.UI;

namespace Modules.ActionData;

/// <summary>Opens a panel without data and lets the next step begin a frame later.</summary>
[Serializable]
public sealed class OpenPanel : ISequence
{
    public PanelId _panelId;

    public void Init()
    {
    }

    public IEnumerator Do()
    {
        var ui = Modules.UI.UI.Instance;
        if (ui)
        {
            ui!.Open((int)_panelId, null);
        }
        else
        {
            Log.Error($"OpenPanel: no panel manager to open {_panelId}.");
        }

        yield return null;
    }
}
