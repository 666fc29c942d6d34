using System.CommandLine;
using System.Globalization;
using CartGame;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Spectre.Console;

namespace Cartload.Autoplay;

/// <summary>
/// <c>cartload autoplay</c>: plays levels headless with a throttle policy, prints every run and a
/// balance report per level. Without <c>--data-dir</c> the saves go to a fresh temporary folder,
/// so a balance run never touches a player's progress.
/// </summary>
public static class AutoplayCommand
{
    /// <summary>Seconds per headless frame: big frames, the usual fixed step.</summary>
    public const float FRAME_SECONDS = 1f / 30f;

    public static Command Create()
    {
        var levels = new Option<string>("--levels") { Description = "Levels to play, from 1: a number or a range such as 1-24.", DefaultValueFactory = _ => "1-12" };
        var style = new Option<int>("--style") { Description = "Road style: 0 or 1.", DefaultValueFactory = _ => 0 };
        style.AcceptOnlyFromAmong("0", "1");
        var policy = new Option<string>("--policy") { Description = "full, careful, idle, keys (the throttle keys only), or all four.", DefaultValueFactory = _ => "careful" };
        policy.AcceptOnlyFromAmong("full", "careful", "idle", "keys", "all");
        var runs = new Option<int>("--runs") { Description = "Runs per level and policy.", DefaultValueFactory = _ => 5 }.AtLeast(1);
        var seed = new Option<int?>("--seed") { Description = "Seed of the random draws (roads, pickups, cargo); each run is seeded from it and its level, run and policy." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file (default: a fresh temporary folder)." };
        var timeout = new Option<float>("--timeout") { Description = "Simulated seconds a run may take before it is stopped.", DefaultValueFactory = _ => 240f }.AboveZero();
        var sample = new Option<bool>("--sample") { Description = "Play the built-in sample level instead of the shipped levels (checks the tool itself)." };
        var quiet = new Option<bool>("--quiet") { Description = "Only the balance report, not every run." };
        var gameSpeed = new Option<int>("--game-speed") { Description = "The game speed setting to play at, percent: 100, 75 or 50.", DefaultValueFactory = _ => 100 };
        gameSpeed.AcceptOnlyFromAmong("100", "75", "50");

        var command = new Command("autoplay", "Play levels headless with a throttle policy and report how often each is won.")
        {
            levels, style, policy, runs, seed, dataDir, timeout, sample, quiet, gameSpeed,
        };
        command.SetAction(r => Run(new AutoplayOptions
        {
            Levels = r.GetValue(levels)!,
            Style = r.GetValue(style),
            Policy = r.GetValue(policy)!,
            Runs = r.GetValue(runs),
            Seed = r.GetValue(seed),
            DataDir = r.GetValue(dataDir),
            TimeoutSeconds = r.GetValue(timeout),
            Sample = r.GetValue(sample),
            Quiet = r.GetValue(quiet),
            GameSpeed = r.GetValue(gameSpeed),
        }));
        return command;
    }

    public static int Run(AutoplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!TryParseLevels(options.Levels, out var first, out var last))
        {
            Console.Error.WriteLine($"--levels: \"{Echo.Cut(options.Levels)}\" is not a level number or a range such as 1-24.");
            return Program.UsageError;
        }

        if (options.Runs < 1 || !(float.IsFinite(options.TimeoutSeconds) && options.TimeoutSeconds > 0f))
        {
            Console.Error.WriteLine("--runs must be 1 or more and --timeout above 0.");
            return Program.UsageError;
        }

        ThrottlePolicy[] policies = options.Policy switch
        {
            "full" => [ThrottlePolicy.Full],
            "idle" => [ThrottlePolicy.Idle],
            "keys" => [ThrottlePolicy.Keys],
            "all" => [ThrottlePolicy.Full, ThrottlePolicy.Careful, ThrottlePolicy.Idle, ThrottlePolicy.Keys],
            _ => [ThrottlePolicy.Careful],
        };

        var temporary = options.DataDir is null;
        var folder = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"cartload-autoplay-{Environment.ProcessId}");
        var errors = new ErrorLines();
        List<RunResult> results;
        try
        {
            Directory.CreateDirectory(folder);
            var savePath = DataFolder.SaveFilePath(folder);

            // Opened once here, so an unusable folder is reported before any run.
            using var saves = new KeptOpenSaves(savePath);
            var session = new AutoplaySession(saves.Open, Scenes(options.Sample), errors.Add)
            {
                TimeoutSeconds = options.TimeoutSeconds,
                GameSpeed = options.GameSpeed,
            };
            results = PlayAll(session, options, policies, first, last, options.Seed ?? Environment.TickCount);
        }
        catch (StorageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Host.Reset();
            if (temporary)
            {
                TryDelete(folder);
            }
        }

        AutoplayReport.Print(results, options.Quiet);
        errors.Print();
        return 0;
    }

    /// <summary>"7" or "1-24"; levels count from 1.</summary>
    public static bool TryParseLevels(string text, out int first, out int last)
    {
        first = last = 0;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var parts = text.Split('-', 2, StringSplitOptions.TrimEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first))
        {
            return false;
        }

        last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last))
        {
            return false;
        }

        return first >= 1 && last >= first && last <= 1000;
    }

    /// <summary>The build list of every run: the shipped scenes, or the sample level's.</summary>
    private static Func<SceneDefinition[]> Scenes(bool sample)
    {
        if (!sample)
        {
            return GameScenes.BuildList;
        }

        var catalogue = SampleLevel.Catalogue(SampleLevel.Level(40, SampleLevel.PlainTile(), SampleLevel.FinishTile(), SampleLevel.BumpTile(), 10f),
            SampleLevel.Cart(), SampleLevel.Cargo(8), 0.5f);
        return () =>
        [
            new SceneDefinition("Loading", _ => SampleLevel.BuildHub()),
            new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => SampleLevel.BuildCartScene(catalogue)),
        ];
    }

    private static List<RunResult> PlayAll(AutoplaySession session, AutoplayOptions options, ThrottlePolicy[] policies, int first, int last, int seed)
    {
        var results = new List<RunResult>();
        var total = policies.Length * (last - first + 1) * options.Runs;
        AnsiConsole.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"autoplay, style {options.Style}", maxValue: total);
                foreach (var policy in policies)
                {
                    for (var level = first; level <= last; level++)
                    {
                        for (var run = 1; run <= options.Runs; run++)
                        {
                            task.Description = $"{policy.ToString().ToLowerInvariant()} level {level} run {run}";
                            results.Add(session.Play(level, options.Style, policy, run, seed));
                            task.Increment(1);
                        }
                    }
                }
            });
        return results;
    }

    /// <summary>A fixed mix of the run's coordinates (the framework's hash differs between processes).</summary>
    public static int RunSeed(int seed, int level, int run, ThrottlePolicy policy, int style) =>
        unchecked((seed * 1_000_003) + (level * 7919) + (run * 131) + ((int)policy * 17) + style);

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
