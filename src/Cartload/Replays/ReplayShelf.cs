using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;

namespace Cartload.Replays;

/// <summary>
/// The save folder's <c>replays/</c>: the player's best run of each level and the last run, each
/// written beside its place and moved in whole. A file that cannot be read is named in one log line
/// and counts as missing; a disk that refuses a write costs the replay, never the game.
/// </summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string LastName = "last" + ReplayFormat.Extension;

    // Each refused file is told once a session, however often it is looked at.
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    public ReplayShelf(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>True when the last kept run became its level's best (a first win too).</summary>
    public bool LastWasBest { get; private set; }

    /// <summary>True when the last kept run beat a best run kept before it on the same level file.</summary>
    public bool LastBeatBest { get; private set; }

    public string LastPath => Path.Combine(Folder, LastName);

    public string BestPath(int style, int level) =>
        Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"best-style{style}-level{level:00}{ReplayFormat.Extension}"));

    /// <summary>The best run kept for a level, or null (none yet, or refused).</summary>
    public Replay? Best(int style, int level) => Read(BestPath(style, level));

    /// <summary>Keeps <paramref name="run"/> as the last run, and as its level's best when it beats the one kept.</summary>
    public void Keep(Replay run)
    {
        ArgumentNullException.ThrowIfNull(run);
        LastWasBest = LastBeatBest = false;
        Write(run, LastPath);
        var best = Best(run.Style, run.Level);
        var current = best is not null && best.LevelHash == run.LevelHash;
        if (current ? run.BeatsRun(best) : run.Result == ReplayResult.Win)
        {
            LastWasBest = Write(run, BestPath(run.Style, run.Level));
            LastBeatBest = LastWasBest && current;
        }
    }

    private Replay? Read(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ReplayFormat.Load(path);
        }
        catch (ReplayFormatException e)
        {
            if (_told.Add(path))
            {
                Log.Warning($"A kept replay was refused: {e.Message}");
            }

            return null;
        }
    }

    private static bool Write(Replay run, string path)
    {
        try
        {
            ReplayFormat.Save(run, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The replay {Path.GetFileName(path)} could not be written: {e.Message}");
            return false;
        }
    }
}
