using Cartload.Engine.Core;
using Modules.Saves;

namespace Varnholt;

/// <summary>Shows as many key icons as keys are saved (all of them when there are more keys), following every change while shown.</summary>
public class KeysPanel : Behaviour
{
    public Transform?[] _keys = [];

    [NonSerialized] private Action<int>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged = Show;
        Saves.ChestKeys.OnChanged += _onChanged;
        Show(Saves.ChestKeys.Value);
    }

    protected override void OnDisable()
    {
        Saves.ChestKeys.OnChanged -= _onChanged;
        _onChanged = null;
    }

    private void Show(int keys)
    {
        var shown = Math.Clamp(keys, 0, _keys.Length);
        for (var i = 0; i < _keys.Length; i++)
        {
            _keys[i]?.GameObject.SetActive(i < shown);
        }
    }
}
