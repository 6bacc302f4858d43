using System.Globalization;
using Kestrin.Chess.Platform;

// Usage: PrefsWriter FOLDER. Sets "marker" once, then rewrites "payload" with a rising generation number
// and a body derived from it, without pause; prints "writing" once the first payload is stored. The
// preference store tests kill it at a random moment.
var store = new PreferenceStore(args[0]);
store.SetInt("marker", 42);
string last = store.GetString("payload", "0:");
int generation = int.Parse(last.AsSpan(0, last.IndexOf(':')), CultureInfo.InvariantCulture);
for (long n = 0; ; n++)
{
    generation++;
    store.SetString("payload", generation + ":" + new string((char)('a' + generation % 26), 20000 + generation % 997));
    if (n == 0) Console.WriteLine("writing");
}
