using Cartload.Engine.Core;

namespace Varnholt;

/// <summary>
/// Remembers which played level a result screen has paid out for. Every reload builds a new level
/// scene, so the scene stands for one playing of a level; a screen shown again for the same playing
/// (reopened, or come back to from a panel above it) must not pay a second time.
/// </summary>
internal sealed class PaidLevel
{
    private WeakReference<Scene>? _paid;

    /// <summary>The level scene being played, or null when none is loaded.</summary>
    public static Scene? Current => SceneManager.GetSceneByName(GameEvents.CartSceneName);

    /// <summary>
    /// True (and remembered) the first time for the current playing; false when it was paid already.
    /// Without a level scene every showing pays, as the screen cannot tell playings apart.
    /// </summary>
    public bool TryPay()
    {
        var current = Current;
        if (current is null)
        {
            return true;
        }

        if (_paid is not null && _paid.TryGetTarget(out var paid) && ReferenceEquals(paid, current))
        {
            return false;
        }

        _paid = new WeakReference<Scene>(current);
        return true;
    }
}
