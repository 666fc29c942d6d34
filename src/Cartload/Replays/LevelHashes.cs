using System.Collections.Concurrent;
using Cartload.Content.Levels;
using Cartload.Engine.Replays;

namespace Cartload.Replays;

/// <summary>The content hash of each shipped level file, read once per process.</summary>
public static class LevelHashes
{
    private static readonly ConcurrentDictionary<(int, int), ulong> Known = new();

    /// <summary>Folder of the level files; the shipped one unless a tool says otherwise.</summary>
    public static string Folder { get; set; } = LevelLibrary.DefaultFolder;

    /// <summary>The hash of style <paramref name="style"/>'s level <paramref name="level"/> (from 1; past the last, the last repeats); 0 when there is no file.</summary>
    public static ulong Of(int style, int level) => Known.GetOrAdd((style, level), key => Read(key.Item1, key.Item2));

    private static ulong Read(int style, int level)
    {
        try
        {
            var folder = Path.Combine(Folder, LevelLibrary.StyleFolderName((RoadStyle)style));
            if (!Directory.Exists(folder))
            {
                return 0UL;
            }

            var files = Directory.GetFiles(folder, "*.json");
            if (files.Length == 0)
            {
                return 0UL;
            }

            Array.Sort(files, StringComparer.Ordinal);
            return StateHasher.Of(File.ReadAllBytes(files[Math.Clamp(level - 1, 0, files.Length - 1)]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0UL;
        }
    }
}
