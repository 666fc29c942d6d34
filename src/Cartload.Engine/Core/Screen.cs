namespace Cartload.Engine.Core;

/// <summary>A rectangle in screen pixels measured from the bottom-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);

/// <summary>The window's size and safe area in pixels; headless runs use a portrait phone size.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1080;

    public static int Height { get; set; } = 1920;

    /// <summary>The part of the screen free of notches and bars; on the desktop the whole window.</summary>
    public static ScreenRect SafeArea { get; set; } = new(0, 0, 1080, 1920);

    public static bool FullScreen { get; set; }

    public static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new ScreenRect(0, 0, width, height);
    }

    internal static void Reset()
    {
        SetSize(1080, 1920);
        FullScreen = false;
    }
}
