using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Builds a free-standing copy of its template panel when its button is clicked.</summary>
public class CreatePanelById : Behaviour
{
    public PanelId _id;

    public void OnClick() => PanelManager.Find(nameof(CreatePanelById))?.CreateSinglePanel((int)_id, null);
}
