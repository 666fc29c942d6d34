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

    /// <summary>The saved settings, or the defaults when a value is missing or out of range.</summary>
    public static WindowSettings Load(IKeyValueStore store, int defaultWidth, int defaultHeight)
    {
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
        store.SetInt(WidthKey, Math.Clamp(Width, MinSide, MaxSide));
        store.SetInt(HeightKey, Math.Clamp(Height, MinSide, MaxSide));
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        store.Flush();
    }
}
