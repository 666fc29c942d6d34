using Cartload.Engine.Core;

namespace CartGame;

/// <summary>The lever's "PUSH UP" hint: shown until the player first moves the lever in a level, then gone for good.</summary>
public sealed class LeverHint : Behaviour
{
    public GameInput? _input;

    public GameObject? _hint;

    [NonSerialized] private bool _used;

    protected override void OnEnable()
    {
        if (!_used)
        {
            _hint?.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_used || _input is not { IsAlive: true } lever || (lever.Throttle <= 0.02f && !lever.IsDragged))
        {
            return;
        }

        _used = true;
        _hint?.SetActive(false);
    }
}
