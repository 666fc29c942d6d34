using Cartload.Engine.Storage;

namespace Cartload.Desktop;

/// <summary>The window's size and full-screen state as kept in the player's store.</summary>
public readonly record struct WindowSettings(int Width, int Height, bool FullScreen)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>Smallest window side we open or save; smaller saved values are taken as damage.</summary>
    public const int MinSide = 200;

    /// <summary>Largest window side we believe; a larger saved value is damage, not a monitor.</summary>
    public const int MaxSide = 16384;

    /// <summary>Share of the monitor's height the first window may take.</summary>
    public const double FirstFitShare = 0.9;

    /// <summary>Whether a usable size is saved (a first start has none).</summary>
    public static bool IsSaved(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var w = store.HasKey(WidthKey) ? store.GetInt(WidthKey) : 0;
        var h = store.HasKey(HeightKey) ? store.GetInt(HeightKey) : 0;
        return w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide;
    }

    /// <summary>
    /// A size that fits the monitor: at most <see cref="FirstFitShare"/> of its height and width,
    /// the shape kept; a size that fits already, or an unknown monitor (0), is left as it is.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0)
        {
            return (width, height);
        }

        var maxHeight = (int)Math.Floor(FirstFitShare * monitorHeight);
        var maxWidth = (int)Math.Floor(FirstFitShare * monitorWidth);
        var h = Math.Min(height, Math.Min(maxHeight, (int)Math.Floor(maxWidth * (double)height / width)));
        if (h >= height)
        {
            return (width, height);
        }

        var w = (int)Math.Round(h * (double)width / height);
        return (Math.Max(MinSide, w), Math.Max(MinSide, h));
    }

    /// <summary>The saved settings, or the defaults when a value is missing or out of range.</summary>
    public static WindowSettings Load(IKeyValueStore store, int defaultWidth, int defaultHeight)
    {
        ArgumentNullException.ThrowIfNull(store);
        var w = store.HasKey(WidthKey) ? store.GetInt(WidthKey) : 0;
        var h = store.HasKey(HeightKey) ? store.GetInt(HeightKey) : 0;
        if (w is < MinSide or > MaxSide || h is < MinSide or > MaxSide)
        {
            (w, h) = (defaultWidth, defaultHeight);
        }

        return new WindowSettings(w, h, store.GetInt(FullScreenKey) == 1);
    }

    public void Save(IKeyValueStore store)
    {
        Write(store);
        store.Flush();
    }

    /// <summary>Writes the values without committing them.</summary>
    public void Write(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(WidthKey, Math.Clamp(Width, MinSide, MaxSide));
        store.SetInt(HeightKey, Math.Clamp(Height, MinSide, MaxSide));
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
    }
}
