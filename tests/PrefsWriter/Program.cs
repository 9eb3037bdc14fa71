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
    store.SetString("Text", WriterText.TextFor(i));
    store.Flush();
    stdout.WriteLine(i);
}

return 0;
