using System.Collections;
using System.Diagnostics;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Spectre.Console;

namespace Cartload.Bench;

/// <summary>Per-frame engine cost and allocation, and template copying speed.</summary>
public static class EngineBench
{
    private const int Count = 1000;
    private const int Frames = 2000;

    public static int Run(string[] args)
    {
        _ = args;
        var table = new Table().AddColumns("case", "median us/frame", "p99 us/frame", "bytes/frame");
        Row(table, "empty frame", _ => { });
        Row(table, "1,000 idle behaviours", go => go.AddComponent<IdleBehaviour>());
        Row(table, "1,000 frame-callback behaviours", go => go.AddComponent<TickBehaviour>());
        Row(table, "1,000 waiting routines", go => go.AddComponent<WaitingBehaviour>());
        AnsiConsole.Write(table);

        var (ms, bytes) = InstantiateTemplates();
        AnsiConsole.MarkupLine($"Instantiate a 20-object template 500 times: [bold]{ms:F1} ms[/] ({ms * 1000 / 500:F1} us each, {bytes / 500:N0} B each)");
        Host.Reset();
        return 0;
    }

    private static void Row(Table table, string name, Action<GameObject> add)
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        for (var i = 0; i < Count; i++)
        {
            add(new GameObject("o"));
        }

        var host = new HeadlessHost();
        host.StepFrames(100);
        var samples = new double[Frames];
        long allocated = 0;
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.StepFrame();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Array.Sort(samples);
        table.AddRow(name, $"{samples[Frames / 2]:F1}", $"{samples[(int)(Frames * 0.99)]:F1}", $"{(double)allocated / Frames:F1}");
    }

    private static (double Ms, long Bytes) InstantiateTemplates()
    {
        Host.Reset();
        var template = GameObject.CreateTemplate("t");
        var parent = template.Transform;
        for (var i = 1; i < 20; i++)
        {
            var child = new GameObject($"c{i}", i % 4 == 0 ? template.Transform : parent);
            child.AddComponent<TickBehaviour>();
            parent = child.Transform;
        }

        EngineObject.Instantiate(template); // warm the copiers
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 500; i++)
        {
            EngineObject.Instantiate(template);
        }

        return (Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class IdleBehaviour : Behaviour
    {
    }

    private sealed class TickBehaviour : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }

    private sealed class WaitingBehaviour : Behaviour
    {
        private static readonly WaitForSeconds Long = new(1e6f);

        protected override void Start() => StartCoroutine(Wait());

        private static IEnumerator Wait()
        {
            yield return Long;
        }
    }
}
