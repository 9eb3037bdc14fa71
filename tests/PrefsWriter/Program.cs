// Crash-test writer: saves an ever-increasing counter and a matching text as fast as it can, and
// reports each value on stdout only once Flush has returned, so a test that kills this process at a
// random moment knows the newest value the store has promised to keep.
using Platform;

if (args.Length != 2 || !int.TryParse(args[1], out int count) || count < 0)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefsPath> <count>");
    return 2;
}

var store = new PreferenceStore(args[0], line => Console.Error.WriteLine(line), exclusive: true);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };

for (int i = 1; i <= count; i++)
{
    store.SetInt("Counter", i);
    store.SetString("Text", TextFor(i));
    store.Flush();
    stdout.WriteLine(i);
}

return 0;

// Must stay identical to the copy in PreferenceStoreTests, which checks the text read back.
// Lengths swing between empty and ~8 KB so some writes take long enough to be caught half-way,
// and the alphabet includes characters the JSON writer has to escape.
static string TextFor(int i)
{
    const string alphabet = "ab\"\\\n\té€ z";
    int length = (int)((i * 7919L) % 8192);
    return string.Create(length + 8, i, static (span, n) =>
    {
        n.ToString("D8", System.Globalization.CultureInfo.InvariantCulture).AsSpan().CopyTo(span);
        for (int k = 8; k < span.Length; k++)
        {
            span[k] = alphabet[(k + n) % alphabet.Length];
        }
    });
}
