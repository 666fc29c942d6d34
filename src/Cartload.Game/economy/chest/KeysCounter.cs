using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;

namespace Varnholt;

/// <summary>The saved keys as a row of on and off key pictures, following every change while shown.</summary>
public class KeysCounter : Behaviour
{
    public Image?[] _keys = [];

    public Sprite? _keyOn;

    public Sprite? _keyOff;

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
        for (var i = 0; i < _keys.Length; i++)
        {
            if (_keys[i])
            {
                _keys[i]!.Sprite = i < keys ? _keyOn : _keyOff;
            }
        }
    }
}
