/*
 * Runs the caller's callback on a press and then hides itself, since Init chains Success after it.
 */
using Cartload.Engine.Core;
using Chest;

namespace Varnholt;

/// <summary>The more-keys offer without a count on it.</summary>
public class AddTwoKeysButton : Behaviour, IAddKeysButton
{
    [NonSerialized] private Action? _actions;

    public event Action? OnInitialize;

    public void Init(Action? actions, int keys)
    {
        _ = keys;
        // Assigned rather than added, so callbacks from an earlier Init do not run again.
        _actions = actions;
        AddAction(Success);
        OnInitialize?.Invoke();
    }

    public void AddAction(Action callback) => _actions += callback;

    public void OnClicked() => _actions?.Invoke();

    public void Success() => GameObject.SetActive(false);
}
