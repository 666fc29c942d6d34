using System.Globalization;
using Cartload.Engine.Storage;
using Cartload.StoreCrashChild;

// Usage: Cartload.StoreCrashChild <save file>
//        Cartload.StoreCrashChild economy <save file> <seed>
//        Cartload.StoreCrashChild boxes <save file> <seed>
// The first flushes forever; each "flushed i" line on stdout is written only after flush i committed,
// so the parent can kill this process at any moment and know what must have survived. The second
// plays purchases and chest openings in the real game (see EconomyRun), which waits for a "go" line
// on stdin after each charge; the third opens surprise boxes (see BoxRun), waiting for a "go" at each
// of its moments. All exit when stdin closes, so a parent that dies first leaves nothing running.
var economy = args.Length == 3 && args[0] is "economy" or "boxes";
if (args.Length != 1 && !economy)
{
    Console.Error.WriteLine("usage: Cartload.StoreCrashChild <save file> | economy|boxes <save file> <seed>");
    return 2;
}

_ = Task.Run(() =>
{
    while (Console.In.ReadLine() is { } line)
    {
        if (line == "go")
        {
            EconomyRun.Go.Release();
        }
    }

    Environment.Exit(0);
});

if (economy)
{
    var seed = int.Parse(args[2], CultureInfo.InvariantCulture);
    if (args[0] == "boxes")
    {
        BoxRun.Play(args[1], seed);
    }
    else
    {
        EconomyRun.Play(args[1], seed);
    }

    return 0;
}

using var store = new SqliteKeyValueStore(args[0]);
for (var i = 1; ; i++)
{
    store.SetInt("n", i);
    store.SetInt("twice", 2 * i);
    store.SetString("label", "flush " + i.ToString(CultureInfo.InvariantCulture));
    store.SetInt("slot" + (i % 7).ToString(CultureInfo.InvariantCulture), i);
    store.Flush();
    Console.Out.WriteLine("flushed " + i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
