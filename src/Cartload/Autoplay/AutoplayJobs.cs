using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Cartload.Engine.Core;

namespace Cartload.Autoplay;

/// <summary>
/// Autoplay's plays spread over worker processes. Each worker is this executable started with the
/// same command line (so every option reaches it unchanged) and told by <see cref="WorkerVariable"/>
/// that it is one; it reads the numbers of the plays to make from its input, one a line, and answers
/// each with one line of JSON: the run's result and the log lines written while it played. The
/// parent puts every answer back in its place, so the table is the one a single process prints.
/// </summary>
internal static class AutoplayJobs
{
    /// <summary>Set on a worker: its number, from 0.</summary>
    public const string WorkerVariable = "CARTLOAD_AUTOPLAY_WORKER";

    /// <summary>The worker's number, or null in the process the player started.</summary>
    public static int? WorkerNumber =>
        int.TryParse(Environment.GetEnvironmentVariable(WorkerVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>One play of the sweep, in the order a single process plays them.</summary>
    public readonly record struct Play(int Style, ThrottlePolicy Policy, int Level, int Run);

    /// <summary>What a worker sends back for one play.</summary>
    public sealed record Answer(int Index, RunResult Result, LogLine[] Log);

    public sealed record LogLine(LogLevel Level, string Text);

    /// <summary>Worker side: plays each numbered play asked for until the input ends.</summary>
    public static void Serve(IReadOnlyList<Play> plays, Func<Play, List<LogLine>, RunResult> play)
    {
        ArgumentNullException.ThrowIfNull(plays);
        ArgumentNullException.ThrowIfNull(play);
        var output = Console.Out;
        while (Console.In.ReadLine() is { } line)
        {
            var index = int.Parse(line, NumberStyles.None, CultureInfo.InvariantCulture);
            var log = new List<LogLine>();
            var result = play(plays[index], log);
            output.WriteLine(JsonSerializer.Serialize(new Answer(index, result, [.. log])));
            output.Flush();
        }
    }

    /// <summary>
    /// Parent side: plays everything in <paramref name="workers"/> processes, the longest levels
    /// first so no worker is left with a long one at the end; <paramref name="done"/> after each.
    /// Returns the answers in the plays' order, or throws <see cref="WorkerException"/>
    /// when a worker fails.
    /// </summary>
    public static Answer[] Run(IReadOnlyList<Play> plays, int workers, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string> environment, Action<Play> done)
    {
        ArgumentNullException.ThrowIfNull(plays);
        ArgumentNullException.ThrowIfNull(arguments);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(done);
        var order = Enumerable.Range(0, plays.Count).OrderByDescending(i => plays[i].Level).ToArray();
        var answers = new Answer?[plays.Count];
        var next = -1;
        var failures = new List<string>();
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            try
            {
                Work(w, arguments, environment, () =>
                {
                    var k = Interlocked.Increment(ref next);
                    return k < order.Length ? order[k] : null;
                }, answer =>
                {
                    answers[answer.Index] = answer;
                    done(plays[answer.Index]);
                });
            }
            catch (WorkerException e)
            {
                lock (failures)
                {
                    failures.Add(e.Message);
                }

                // The others stop taking plays; what they have started they finish.
                Interlocked.Exchange(ref next, order.Length);
            }
        })
        { IsBackground = true, Name = $"autoplay worker {w}" }).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.Count > 0)
        {
            throw new WorkerException(failures[0]);
        }

        return [.. answers.Select(a => a ?? throw new WorkerException("A play was never answered."))];
    }

    private static void Work(int number, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string> environment, Func<int?> take, Action<Answer> answered)
    {
        var psi = SelfProcess.StartInfo(arguments);
        psi.RedirectStandardInput = true;
        psi.Environment[WorkerVariable] = number.ToString(CultureInfo.InvariantCulture);
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }

        using var p = Process.Start(psi) ?? throw new WorkerException("A worker process could not be started.");
        var error = p.StandardError.ReadToEndAsync();
        try
        {
            while (take() is { } index)
            {
                p.StandardInput.WriteLine(index.ToString(CultureInfo.InvariantCulture));
                p.StandardInput.Flush();
                var line = p.StandardOutput.ReadLine();
                var answer = line is null ? null : JsonSerializer.Deserialize<Answer>(line);
                if (answer is null || answer.Index != index)
                {
                    p.WaitForExit();
                    throw new WorkerException($"Worker {number} stopped on play {index} (exit code {p.ExitCode}): {LastLine(error.Result)}");
                }

                answered(answer);
            }
        }
        catch (IOException e)
        {
            throw new WorkerException($"Worker {number} went away: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new WorkerException($"Worker {number} answered what is not a result: {e.Message}", e);
        }
        finally
        {
            try
            {
                p.StandardInput.Close();
            }
            catch (IOException)
            {
                // Already gone; its exit is what counts.
            }

            if (!p.WaitForExit(30_000))
            {
                p.Kill(true);
            }
        }
    }

    /// <summary>A worker could not be started, went away or answered nonsense.</summary>
    public sealed class WorkerException : Exception
    {
        public WorkerException()
        {
        }

        public WorkerException(string message)
            : base(message)
        {
        }

        public WorkerException(string message, Exception inner)
            : base(message, inner)
        {
        }
    }

    private static string LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "nothing on its error output";
}
