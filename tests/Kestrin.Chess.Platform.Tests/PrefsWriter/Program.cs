using System.Globalization;
using Kestrin.Chess.Platform;

// Usage: PrefsWriter FOLDER [deferred]. Sets "marker" once, then keeps storing "payload" (a rising generation
// number and a body derived from it) followed by "generation" (the same number), without pause; prints
// "writing" once the first payload is on disk. With "deferred" the two keys of a round are written together by
// one Flush, as a frame of the game writes them. The preference store tests kill it at a random moment.
bool deferred = args.Length > 1 && args[1] == "deferred";
var store = new PreferenceStore(args[0]) { DeferWrites = deferred };
store.SetInt("marker", 42);
string last = store.GetString("payload", "0:");
int generation = int.Parse(last.AsSpan(0, last.IndexOf(':')), CultureInfo.InvariantCulture);
for (long n = 0; ; n++)
{
    generation++;
    store.SetString("payload", generation + ":" + new string((char)('a' + generation % 26), 20000 + generation % 997));
    store.SetInt("generation", generation);
    store.Flush();
    if (n == 0) Console.WriteLine("writing");
}
