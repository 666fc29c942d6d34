using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Modules.Saves;
using Varnholt;

namespace Cartload.Replays;

/// <summary>The game's own recorder and shelf: every level run of a play session kept as a replay in the save folder.</summary>
public static class KeptRuns
{
    public static RunRecorder? Recorder { get; private set; }

    public static ReplayShelf? Shelf { get; private set; }

    public static GhostRunner? Ghost { get; private set; }

    /// <summary>Starts recording every level run; the replays go to <paramref name="dataFolder"/>'s <c>replays/</c>.</summary>
    public static void Start(string dataFolder)
    {
        var shelf = new ReplayShelf(dataFolder);
        var recorder = new RunRecorder(LevelHashes.Of, keepTrack: true);
        recorder.Finished = run =>
        {
            shelf.Keep(run);
            BestRun.RaceAgain = run.Result == ReplayResult.Win ? () => RaceAgain(run) : null;
        };
        BestRun.IsNew = () => shelf.LastBeatBest;
        recorder.Attach();
        var ghost = new GhostRunner(shelf, recorder);
        ghost.Attach();
        recorder.SeedFor = ghost.SeedFor;
        Ghost = ghost;
        Shelf = shelf;
        Recorder = recorder;
        CrashReport.RunSoFar = () => SoFar() is { } run ? ReplayFormat.ToBytes(run) : null;
    }

    /// <summary>Back to the level just won, to race its best run (now the ghost) once more; winning it again moves on as before.</summary>
    private static void RaceAgain(Replay won)
    {
        BestRun.RaceAgain = null;
        Saves.LevelComplete.Value = won.Level - 1;
        if (GameEvents.Instance is { } hub && hub.OnReloadGame is { } reload)
        {
            reload();
        }
    }

    /// <summary>The run in progress so far, for a crash report; null outside a level.</summary>
    public static Replay? SoFar() => Recorder?.SoFar() ?? Recorder?.Interrupted;
}
