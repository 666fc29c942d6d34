using Cartload.Engine.Core;

namespace Modules.UI;

/// <summary>Relabels two panels, so that each answers to a new identifier in every later open.</summary>
public class SwitchPanels : Behaviour
{
    public Panel? _current;
    public PanelId _currentId;
    public Panel? _target;
    public PanelId _targetId;

    public void OnClick()
    {
        if (_current)
        {
            _current!.Id = (int)_currentId;
        }

        if (_target)
        {
            _target!.Id = (int)_targetId;
        }
    }

    public void OpenTargetPanel() => PanelManager.Find(nameof(SwitchPanels))?.Open((int)_targetId, null);
}
