/*
 * Copies all five comfort settings into the engine's static audio, motion, time and interface
 * values, once at creation and again whenever any one of them changes, until the object is
 * destroyed.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Effects;
using Cartload.Engine.Services;

namespace Varnholt;

/// <summary>Hands the comfort settings to the engine as soon as they load and again on every change.</summary>
public sealed class AccessSettingsFollower : Behaviour
{
    /// <summary>
    /// Kept so that OnDestroy removes the same delegate Awake added; a fresh lambda there would
    /// match nothing.
    /// </summary>
    [NonSerialized] private Action<int>? _onChanged;

    /// <summary>Applies every comfort setting now.</summary>
    public static void Apply()
    {
        // Current snaps to the nearest listed percent before the division, so a stored 83 becomes
        // 80 and then 0.8.
        Audio.MusicVolume = AccessSettings.Current(AccessOption.MusicVolume) / 100f;
        Audio.EffectsVolume = AccessSettings.Current(AccessOption.EffectsVolume) / 100f;
        Motion.Reduced = AccessSettings.Current(AccessOption.ReduceMotion) == 1;
        Time.GameSpeed = AccessSettings.Current(AccessOption.GameSpeed) / 100f;
        Cartload.Engine.Ui.UiScale.Player = AccessSettings.Current(AccessOption.UiScale) / 100f;
    }

    protected override void Awake()
    {
        _onChanged = _ => Apply();
        foreach (var option in Enum.GetValues<AccessOption>())
        {
            AccessSettings.Of(option).OnChanged += _onChanged;
        }

        Apply();
    }

    protected override void OnDestroy()
    {
        // Null means Awake never subscribed, so there is nothing to remove.
        if (_onChanged is null)
        {
            return;
        }

        foreach (var option in Enum.GetValues<AccessOption>())
        {
            AccessSettings.Of(option).OnChanged -= _onChanged;
        }
    }
}
