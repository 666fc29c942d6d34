using System.Collections;
using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>A plain panel: showing activates its object and hiding deactivates it, both at once.</summary>
public class Panel : Behaviour, IPanel
{
    public PanelId _id;

    /// <summary>The panel's identifier; writing it relabels the panel for every later open.</summary>
    public int Id
    {
        get => (int)_id;
        set => _id = (PanelId)value;
    }

    public IEnumerator Show()
    {
        GameObject.SetActive(true);
        return Finished();
    }

    public IEnumerator Hide()
    {
        GameObject.SetActive(false);
        return Finished();
    }

    private static IEnumerator Finished()
    {
        yield break;
    }
}
