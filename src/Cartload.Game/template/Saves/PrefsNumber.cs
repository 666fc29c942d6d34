using System.Globalization;
using System.Numerics;
using Cartload.Engine.Core;

namespace Modules.Saves;

/// <summary>
/// One persisted floating-point value, stored as text in the current number culture with a fixed
/// number of significant digits. Every write is stored and notified, even an unchanged value.
/// </summary>
public abstract class PrefsNumber<T>
    where T : struct, IFloatingPoint<T>
{
    private readonly string _key;
    private readonly string _format;
    private T _valueCached;
    private float _committedAt = float.NegativeInfinity;

    private protected PrefsNumber(string key, string format)
    {
        _key = key;
        _format = format;
        LoadStored();
    }

    private protected PrefsNumber(string key, string format, T valueIfNone)
    {
        _key = key;
        _format = format;
        if (PrefsStore.Current.HasKey(key))
        {
            // A stored text that does not parse leaves 0, not the default: the key exists, so it is not "none".
            LoadStored();
        }
        else
        {
            Value = valueIfNone;
        }
    }

    /// <summary>Raised with the new value, as a double, after every write.</summary>
    public event Action<double>? OnChanged;

    public string Key => _key;

    /// <summary>
    /// When above 0, a write outside a commit scope is committed only if this many seconds of unscaled
    /// game time passed since this holder's last commit; otherwise it waits for the next commit of
    /// anything, or for <see cref="CommitNow"/>.
    /// </summary>
    internal float CommitSeconds { get; init; }

    public T Value
    {
        get => _valueCached;
        set
        {
            _valueCached = value;

            // Written every few frames (the track progress): formatted in place, no string made.
            Span<char> text = stackalloc char[48];
            if (value.TryFormat(text, out var length, _format, CultureInfo.CurrentCulture))
            {
                PrefsStore.Current.SetText(_key, text[..length]);
            }
            else
            {
                PrefsStore.Current.SetString(_key, value.ToString(_format, CultureInfo.CurrentCulture));
            }

            if (IsCommitDue())
            {
                CommitNow();
            }

            OnChanged?.Invoke(double.CreateChecked(value));
        }
    }

    public void Add(T delta) => Value = _valueCached + delta;

    /// <summary>Commits the pending writes now (or at the end of the open commit scope).</summary>
    internal void CommitNow()
    {
        _committedAt = Time.UnscaledElapsed;
        PrefsStore.Flush();
    }

    private bool IsCommitDue()
    {
        if (CommitSeconds <= 0f || PrefsStore.InScope)
        {
            return true;
        }

        // A host reset starts the clock again: a clock gone backwards commits.
        var now = Time.UnscaledElapsed;
        return now - _committedAt >= CommitSeconds || now < _committedAt;
    }

    private void LoadStored()
    {
        var text = PrefsStore.Current.GetString(_key);
        if (T.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out var parsed))
        {
            Value = parsed;
        }
    }
}
