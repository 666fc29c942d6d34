using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Content.Screens;

/// <summary>
/// A card that grows into place each time it is shown. Runs on unscaled time, so it works over a
/// paused level too.
/// </summary>
public class PopIn : Behaviour
{
    /// <summary>Scale the card starts from, default 0.86.</summary>
    public float _from = 0.86f;

    /// <summary>Seconds to full size, default 0.16.</summary>
    public float _seconds = 0.16f;

    [NonSerialized] private float _elapsed;

    /// <summary>Pops again from the start, as when shown: a press answered on the spot.</summary>
    public void Play()
    {
        _elapsed = 0f;
        Apply(0f);
    }

    protected override void OnEnable() => Play();

    protected override void Update()
    {
        if (_elapsed >= _seconds)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        Apply(_seconds <= 0f ? 1f : Math.Clamp(_elapsed / _seconds, 0f, 1f));
    }

    private void Apply(float t)
    {
        // Ease out: quick at first, settling at the end.
        var eased = 1f - ((1f - t) * (1f - t));
        var s = _from + ((1f - _from) * eased);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
