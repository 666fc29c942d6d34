using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Chest;

/// <summary>Offers the next batch of keys ("Get +" and the count); taking it grants them at once.</summary>
public class AddKeysButton : Behaviour, IAddKeysButton
{
    public const string GET_TEXT = "Get +";

    /// <summary>Kept for the room's configuration; nothing reads it.</summary>
    public ChestController? _controller;

    public Text? _text;

    [NonSerialized] private Action? _actions;

    public event Action? OnInitialize;

    public void Init(Action? actions, int keys)
    {
        if (_text)
        {
            _text!.Value = GET_TEXT + keys.ToString(CultureInfo.InvariantCulture);
        }

        _actions = actions;
        AddAction(Success);
        OnInitialize?.Invoke();
    }

    public void AddAction(Action callback) => _actions += callback;

    /// <summary>No video is shown: the offer is taken on the press.</summary>
    public void OnClicked() => _actions?.Invoke();

    public void Success() => GameObject.SetActive(false);
}
