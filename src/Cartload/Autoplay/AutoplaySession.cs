using CartGame;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload.Autoplay;

/// <summary>
/// Plays every run in a world of its own: the host is reset, the saves opened again, the random
/// source seeded from the run's coordinates and the start-up scene built afresh. Game time, the
/// fixed-step phase and the physics world all start from zero, so one seed always plays the same run.
/// </summary>
public sealed class AutoplaySession
{
    private readonly Func<IKeyValueStore> _openStore;
    private readonly Func<SceneDefinition[]> _scenes;

    /// <param name="openStore">Opens the saves for one run; they are flushed when it ends.</param>
    /// <param name="scenes">The build list: the start-up scene first, the level scene by its name.</param>
    /// <param name="logSink">Receives the log lines of every run instead of standard error.</param>
    public AutoplaySession(Func<IKeyValueStore> openStore, Func<SceneDefinition[]> scenes, Action<LogLevel, string>? logSink = null)
    {
        _openStore = openStore;
        _scenes = scenes;
        LogSink = logSink;
    }

    /// <summary>Receives the log lines of the next runs instead of standard error; none by default.</summary>
    public Action<LogLevel, string>? LogSink { get; set; }

    public float TimeoutSeconds { get; init; } = 240f;

    /// <summary>The game speed setting of every run, percent; 100 by default.</summary>
    public int GameSpeed { get; init; } = 100;

    /// <summary>Hooks of the next runs, for tools; none by default.</summary>
    public RunHooks? Hooks { get; set; }

    public RunResult Play(int level, int style, ThrottlePolicy policy, int run, int seed)
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        if (LogSink is not null)
        {
            Log.AddSink(LogSink);
        }

        Hooks?.WorldReset?.Invoke();
        PlayerStore.Use(_openStore());
        GameRandom.Seed(AutoplayCommand.RunSeed(seed, level, run, policy, style));
        SceneManager.SetBuildList(_scenes());
        SceneManager.LoadSceneNow(0);

        // After the start-up scene, whose settings follower applied the save's own speed.
        Time.GameSpeed = GameSpeed / 100f;
        var host = new HeadlessHost { FrameSeconds = AutoplayCommand.FRAME_SECONDS };
        var runner = new LevelRunner(host, GameSceneManager.NAME_CART_SCENE) { TimeoutSeconds = TimeoutSeconds, Hooks = Hooks };
        var start = Time.Elapsed;
        RunResult result;
        try
        {
            result = runner.Play(level, style, policy, run);
        }
        catch (ArithmeticException e)
        {
            // A broken step (a NaN in the simulation) ends this run, not the whole balance report.
            result = Crashed(level, policy, run, start, e);
        }
        catch (InvalidOperationException e)
        {
            result = Crashed(level, policy, run, start, e);
        }
        catch (NullReferenceException e)
        {
            result = Crashed(level, policy, run, start, e);
        }
        catch (IndexOutOfRangeException e)
        {
            result = Crashed(level, policy, run, start, e);
        }

        PlayerStore.Commit();
        return result;
    }

    private static RunResult Crashed(int level, ThrottlePolicy policy, int run, float start, Exception e)
    {
        var frame = new System.Diagnostics.StackTrace(e).GetFrame(0)?.GetMethod();
        var where = frame is null ? string.Empty : $" in {frame.DeclaringType?.Name}.{frame.Name}";
        Log.Error($"Level {level} {policy} run {run} crashed at {Time.Elapsed - start:0.00} s: {e.GetType().Name}{where}: {e.Message}");
        return new RunResult(level, policy, run, RunOutcome.Error, 0, 0, 0f, 0, 0, 0, Time.Elapsed - start, $"{e.GetType().Name}{where}");
    }
}
