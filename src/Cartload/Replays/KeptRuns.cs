using Cartload.Engine.Core;
using Cartload.Engine.Replays;

namespace Cartload.Replays;

/// <summary>The game's own recorder and shelf: every level run of a play session kept as a replay in the save folder.</summary>
public static class KeptRuns
{
    public static RunRecorder? Recorder { get; private set; }

    public static ReplayShelf? Shelf { get; private set; }

    /// <summary>Starts recording every level run; the replays go to <paramref name="dataFolder"/>'s <c>replays/</c>.</summary>
    public static void Start(string dataFolder)
    {
        var shelf = new ReplayShelf(dataFolder);
        var recorder = new RunRecorder(LevelHashes.Of) { Finished = shelf.Keep };
        recorder.Attach();
        Shelf = shelf;
        Recorder = recorder;
        CrashReport.RunSoFar = () => SoFar() is { } run ? ReplayFormat.ToBytes(run) : null;
    }

    /// <summary>The run in progress so far, for a crash report; null outside a level.</summary>
    public static Replay? SoFar() => Recorder?.SoFar() ?? Recorder?.Interrupted;
}
