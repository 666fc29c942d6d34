using System.Globalization;
using Cartload.Engine.Storage;

// Usage: Cartload.StoreCrashChild <save file>
// Flushes forever; each "flushed i" line on stdout is written only after flush i committed, so the
// parent can kill this process at any moment and know what must have survived. Exits when stdin
// closes, so a parent that dies first leaves nothing running.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Cartload.StoreCrashChild <save file>");
    return 2;
}

_ = Task.Run(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(0);
});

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
