using System.Diagnostics;
using System.Globalization;
using Domeworks.Engine;

// Usage: StoreCrashWriter <db path>
// Each round sets "k<i>" and "counter" = i in one flush, then reports "committed <i>" on stdout.
// The crash test kills this process at some unknown point in that loop.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter <db path>");
    return 2;
}

using var store = new SqliteKeyValueStore(args[0]);
// Stops by itself in case the test that started it is gone.
var running = Stopwatch.StartNew();
for (int i = 0; running.Elapsed < TimeSpan.FromSeconds(60); i++)
{
    string n = i.ToString(CultureInfo.InvariantCulture);
    store.SetString("k" + n, ValueFor(i));
    store.SetString("counter", n);
    store.Flush();
    Console.Out.WriteLine("committed " + n);
}

return 0;

// Sizes vary up to a few pages so some commits spill into overflow pages. The test repeats this formula.
static string ValueFor(int i) =>
    i.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + i % 26), i * 37 % 9000);
