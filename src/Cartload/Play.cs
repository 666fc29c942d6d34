namespace Cartload;

/// <summary>The windowed game.</summary>
internal static class Play
{
    public static int Run(Boot boot, int? frames)
    {
        _ = boot;
        _ = frames;
        Console.Error.WriteLine("The window is not built yet; use --headless --frames N.");
        return 1;
    }
}
