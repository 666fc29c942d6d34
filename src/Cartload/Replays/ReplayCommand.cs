/*
 * Builds the replay command and does the work of recording and verifying, while watching goes to
 * ReplayViewer. Record plays levels one after another through an AutoplaySession; a RunRecorder
 * hands each finished run back through a callback, and the run is then saved under a name made
 * from its style and level. Verify loads each file and leaves the playing and comparing to
 * ReplayPlayback. Both work in the one process-wide Host, so runs can't overlap, and both return 0
 * only if every run or file succeeded.
 */
using System.CommandLine;
using System.Globalization;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Cartload.Engine.Storage;

namespace Cartload.Replays;

/// <summary>
/// <c>cartload replay record</c> (runs of an autoplay policy kept as replays), <c>cartload replay
/// verify FILE...</c> (each played again headless and compared, one line a file) and <c>cartload
/// replay play FILE</c> (shown in the window).
/// </summary>
public static class ReplayCommand
{
    /// <summary>The seed the recorded runs in the repository are made with.</summary>
    public const int ShippedSeed = 2026;

    /// <summary>
    /// The parser vouches for style, policy and the required --out; the --levels text is checked in
    /// Record. With only --out given, record plays levels 1 to 24 of style 0 with the careful
    /// policy and seed 2026, which is 24 runs.
    /// </summary>
    public static Command Create()
    {
        var command = new Command("replay", "Record runs as replays, check that replays still play the same, or watch one.");

        var levels = new Option<string>("--levels") { Description = "Levels to record, from 1: a number or a range such as 1-24.", DefaultValueFactory = _ => "1-24" };
        var style = new Option<string>("--style") { Description = "Road style: 0, 1 or both.", DefaultValueFactory = _ => "0" };
        style.AcceptOnlyFromAmong("0", "1", "both");
        var policy = new Option<string>("--policy") { Description = "full, careful or keys.", DefaultValueFactory = _ => "careful" };
        policy.AcceptOnlyFromAmong("full", "careful", "keys");
        var seed = new Option<int>("--seed") { Description = "Seed of the runs.", DefaultValueFactory = _ => ShippedSeed };
        var output = new Option<string>("--out") { Description = "Folder for the replay files (made if missing).", Required = true };
        var record = new Command("record", "Play levels headless with an autoplay policy and keep each run as a replay file (styleS-levelNN.replay).")
        {
            levels, style, policy, seed, output,
        };
        record.SetAction(r => Record(r.GetValue(levels)!, r.GetValue(style)!, r.GetValue(policy)!, r.GetValue(seed), r.GetValue(output)!));
        command.Add(record);

        // OneOrMore makes "verify" without a file a parse error. Verify itself would return 0 for
        // an empty list.
        var files = new Argument<string[]>("FILE") { Description = "Replay files.", Arity = ArgumentArity.OneOrMore };
        var verify = new Command("verify", "Play each replay again headless; one line a file: same, or the first check that differs. Exit code 0 only when all are the same.")
        {
            files,
        };
        verify.SetAction(r => Verify(r.GetValue(files)!, Console.Out));
        command.Add(verify);

        var file = new Argument<string>("FILE") { Description = "A replay file, or a crash report that carries one." };
        var script = new Option<string?>("--script") { Description = "Timed input for an unattended run (see the README)." };
        var shots = new Option<string?>("--screenshot-dir") { Description = "Folder for the script's screenshots." };
        var show = new Command("play", "Show a replay in the window: Space pauses, Right steps a frame, 1 / 2 / 3 / 4 play at 0.25x / 0.5x / 1x / 4x, Escape ends.")
        {
            file, script, shots,
        };
        show.SetAction(r => ReplayViewer.Run(r.GetValue(file)!, r.GetValue(script), r.GetValue(shots)));
        command.Add(show);

        return command;
    }

    /// <summary>Records the runs; one line each: the file written, or why the run left none.</summary>
    public static int Record(string levelText, string styleText, string policyText, int seed, string folder)
    {
        // Checked before the try block, so a bad range leaves no folder behind and does not touch
        // the host.
        if (!AutoplayCommand.TryParseLevels(levelText, out var first, out var last))
        {
            Console.Error.WriteLine($"--levels: \"{Echo.Cut(levelText)}\" is not a level number or a range such as 1-24.");
            return Program.UsageError;
        }

        // Text that matches no case falls back to style 0 and the careful policy, the same as the
        // option defaults. With "both" and levels 1-3 there are six runs, style 0 first.
        int[] styles = styleText switch { "both" => [0, 1], "1" => [1], _ => [0] };
        var policy = policyText switch { "full" => ThrottlePolicy.Full, "keys" => ThrottlePolicy.Keys, _ => ThrottlePolicy.Careful };
        // The process id keeps two recordings running at once from sharing a save file.
        var saveFolder = Path.Combine(Path.GetTempPath(), $"cartload-record-{Environment.ProcessId}");
        var failed = 0;
        try
        {
            Directory.CreateDirectory(folder);
            Directory.CreateDirectory(saveFolder);
            var errors = new ErrorLines();
            // Declared inside the try so that it is disposed before the finally block deletes its
            // folder; on Windows a file still open could not be deleted.
            using var saves = new KeptOpenSaves(DataFolder.SaveFilePath(saveFolder));
            var session = new AutoplaySession(saves.Open, GameScenes.BuildList, errors.Add);
            var recorder = new RunRecorder(LevelHashes.Of);
            Replay? last1 = null;
            recorder.Finished = r => last1 = r;
            // The recorder is attached from the session's world-reset hook, not once up front, so
            // it is attached to the world the run is played in.
            session.Hooks = new RunHooks { WorldReset = recorder.Attach };
            foreach (var s in styles)
            {
                for (var level = first; level <= last; level++)
                {
                    // Without this, a run that ends with no outcome would leave the previous
                    // level's replay here, and it would be saved under this level's name.
                    last1 = null;
                    var result = session.Play(level, s, policy, 1, seed);
                    var path = Path.Combine(folder, FileName(s, level));
                    // Still null means the recorder never reported a finished run. The run counts
                    // as failed and recording goes on with the next level.
                    if (last1 is null)
                    {
                        failed++;
                        Console.Out.WriteLine($"{path}: not written, the run ended {result.Outcome.ToString().ToUpperInvariant()} without an outcome {result.Note}".TrimEnd());
                        continue;
                    }

                    ReplayFormat.Save(last1, path);
                    Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{path}: {ReplayPlayback.Describe(last1.Result, last1.Delivered, last1.Created)} in {last1.Seconds:0.0} s, {new FileInfo(path).Length} bytes"));
                }
            }

            // Reached only when the loop completes; an exception caught below skips it and prints
            // its own message instead.
            errors.Print();
        }
        catch (Exception e) when (e is StorageException or IOException or UnauthorizedAccessException)
        {
            // Ends the whole recording, but replays already saved stay in the output folder.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Runs after success and failure alike, so that no world of the last run stays in the
            // shared host.
            Host.Reset();
            TryDelete(saveFolder);
        }

        // Only runs without a replay count as failed. A lost level that was recorded still gives
        // 0.
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Plays each file again; writes one line per file and returns 0 only when all are the same.</summary>
    public static int Verify(IReadOnlyList<string> paths, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(output);
        var allSame = true;
        foreach (var path in paths)
        {
            string line;
            try
            {
                var replay = ReplayFormat.Load(path);
                // Refuses at once if the level file's hash differs from the recorded one.
                // Otherwise it plays in a freshly reset host and resets it afterwards, so one
                // file's run does not carry over into the next.
                var verdict = ReplayPlayback.Verify(replay);
                // Once false it stays false, yet the loop goes on: of three files with the second
                // differing, three lines are written and the result is 1.
                allSame &= verdict.Same;
                line = $"{path}: {verdict.Line}";
            }
            catch (ReplayFormatException e)
            {
                // A file that can't be read as a replay counts against the result, but the files
                // after it are still played.
                allSame = false;
                line = $"refused {e.Message}";
            }

            output.WriteLine(line);
        }

        return allSame ? 0 : 1;
    }

    /// <summary>
    /// Pads the level to two digits, so style 0, level 7 starts with "style0-level07" and names
    /// sort in level order up to 99. Policy and seed are not in the name, so recording the same
    /// level with another seed leads to the same path.
    /// </summary>
    public static string FileName(int style, int level) => string.Create(CultureInfo.InvariantCulture, $"style{style}-level{level:00}{ReplayFormat.Extension}");

    /// <summary>
    /// Called from a finally block, so an exception escaping here would replace Record's own
    /// result.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            // Also covers a folder that was never made: the resulting DirectoryNotFoundException
            // is an IOException and is caught below.
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
