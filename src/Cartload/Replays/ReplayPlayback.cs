using System.Globalization;
using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Cartload.Engine.Storage;
using Modules.Saves;

namespace Cartload.Replays;

/// <summary>What a headless playback of a replay came to, and how it compares with the recording.</summary>
public sealed record PlaybackVerdict(bool Same, string Line);

/// <summary>
/// Plays a replay headless in a world of its own (the host reset, fresh saves holding the level,
/// the road style, the skin and the pickups taken before the run) and compares it with the recording.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Seconds of the frame that builds the level scene; the run's clocks are set as it is built.</summary>
    private const float LoadFrameSeconds = 1f / 30f;

    /// <summary>Plays <paramref name="replay"/> through and says whether every check, the end state and the outcome agree.</summary>
    public static PlaybackVerdict Verify(Replay replay, Action<LogLevel, string>? logSink = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var levelHash = LevelHashes.Of(replay.Style, replay.Level);
        if (replay.LevelHash != levelHash)
        {
            return new PlaybackVerdict(false, "the level file has changed since the recording (its content hash differs)");
        }

        var outcome = Play(replay, logSink, perFrame: null);
        try
        {
            return Compare(replay, outcome);
        }
        finally
        {
            Host.Reset();
        }
    }

    /// <summary>The playback's own outcome.</summary>
    public sealed record Outcome(RunPlayer Player, ulong FinalHash, ReplayResult Result, int Created, int Delivered);

    /// <summary>Sets up the world and plays every recorded frame; <paramref name="perFrame"/> may step a frame itself (a viewer).</summary>
    /// <param name="prepared">Runs once the world is set up and before the level loads (a viewer opens its window here).</param>
    public static Outcome Play(Replay replay, Action<LogLevel, string>? logSink, Action<RunPlayer, int>? perFrame, Action? prepared = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Prepare(replay, logSink);
        prepared?.Invoke();
        var player = new RunPlayer(replay);
        player.Attach();
        var result = ReplayResult.Unfinished;
        (int Created, int Delivered)? atOutcome = null;

        // The counts are read when the outcome comes, as the recorder reads them: an early defeat
        // comes inside the loss that causes it, before the count on board drops.
        void Decided(ReplayResult r)
        {
            if (result != ReplayResult.Unfinished)
            {
                return;
            }

            result = r;
            atOutcome = Counts(GameObject.FindObjectOfType<GameSceneManager>());
        }

        void Win(object? _) => Decided(ReplayResult.Win);
        void Defeat(object? _) => Decided(ReplayResult.Defeat);
        EventManager.StartListening(GameEventType.WIN, Win);
        EventManager.StartListening(GameEventType.DEFEAT, Defeat);
        SceneManager.LoadScene(GameSceneManager.NAME_CART_SCENE);
        Host.Step(LoadFrameSeconds);
        for (var f = 0; f < replay.Frames && player.Begun; f++)
        {
            player.BeforeFrame(f);
            if (perFrame is null)
            {
                Host.Step(player.SecondsOf(f));
            }
            else
            {
                perFrame(player, f);
            }
        }

        var hash = Cartload.Engine.Physics.PhysicsWorld.Existing?.StateHash() ?? 0UL;
        var (created, delivered) = atOutcome ?? Counts(GameObject.FindObjectOfType<GameSceneManager>());
        return new Outcome(player, hash, result, created, delivered);
    }

    private static (int Created, int Delivered) Counts(GameSceneManager? manager) =>
        (manager?.CountSavedOnStart ?? 0, Math.Clamp(manager?.CountSavedOnCar ?? 0, 0, manager?.CountSavedOnStart ?? 0));

    private static void Prepare(Replay replay, Action<LogLevel, string>? logSink)
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        if (logSink is not null)
        {
            Log.AddSink(logSink);
        }

        var store = new MemoryKeyValueStore();
        PlayerStore.Use(store);
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
        new LevelRunner(new HeadlessHost(), GameSceneManager.NAME_CART_SCENE).EnsureHub();
        using (Saves.OneCommit())
        {
            RoadStyleSetting.Write(store, replay.Style);
            Saves.LevelComplete.Value = replay.Level - 1;
            Saves.SelectedStoreItem.Value = replay.Skin;
            foreach (var key in replay.Taken)
            {
                store.SetInt(key, 1);
            }

            PlayerStore.Commit();
        }
    }

    internal static PlaybackVerdict Compare(Replay replay, Outcome now)
    {
        var player = now.Player;
        if (!player.Begun)
        {
            return new PlaybackVerdict(false, "the level scene was never built");
        }

        if (player.FirstDifference is { } first)
        {
            var index = IndexOf(replay, first) + 1;
            return new PlaybackVerdict(false, string.Create(CultureInfo.InvariantCulture,
                $"differs from check {index} of {replay.Checks.Count} (step {first.Step}, {first.Step * Time.FixedDeltaTime:0.00} s): state {now.Player.DifferentHash:x16}, recorded {first.Hash:x16}"));
        }

        // A crash report's run stops inside a frame: only its checks can be compared.
        if (replay.Result != ReplayResult.Unfinished && (player.Steps != replay.Steps || now.FinalHash != replay.FinalHash))
        {
            return new PlaybackVerdict(false, string.Create(CultureInfo.InvariantCulture,
                $"differs at the end (step {player.Steps}, recorded {replay.Steps}): state {now.FinalHash:x16}, recorded {replay.FinalHash:x16}"));
        }

        if (replay.Result != ReplayResult.Unfinished && (now.Result != replay.Result || now.Delivered != replay.Delivered || now.Created != replay.Created))
        {
            return new PlaybackVerdict(false, $"the outcome differs: {Describe(now.Result, now.Delivered, now.Created)}, recorded {Describe(replay.Result, replay.Delivered, replay.Created)}");
        }

        return new PlaybackVerdict(true, string.Create(CultureInfo.InvariantCulture,
            $"same ({replay.Checks.Count + 1} checks over {replay.Steps} steps, {Describe(replay.Result, replay.Delivered, replay.Created)})"));
    }

    private static int IndexOf(Replay replay, StateCheck check)
    {
        for (var i = 0; i < replay.Checks.Count; i++)
        {
            if (replay.Checks[i] == check)
            {
                return i;
            }
        }

        return -1;
    }

    public static string Describe(ReplayResult result, int delivered, int created) => result switch
    {
        ReplayResult.Win => $"WIN with {delivered} of {created}",
        ReplayResult.Defeat => $"DEFEAT with {delivered} of {created}",
        _ => $"unfinished with {delivered} of {created}",
    };
}
