// Crash-test writer: saves an ever-increasing counter and a matching text as fast as it can, and
// reports each value on stdout only once Flush has returned, so a test that kills this process at a
// random moment knows the newest value the store has promised to keep. The store's log lines go to
// stderr, so a test that runs it as another user sees what that user is told. "shared" opens the
// store without its lock, for files whose folder that user cannot write.
using Platform;

if (args.Length is < 2 or > 3 || !int.TryParse(args[1], out int count) || count < 0 || (args.Length == 3 && args[2] != "shared"))
{
    Console.Error.WriteLine("usage: PrefsWriter <prefsPath> <count> [shared]");
    return 2;
}

var store = new PreferenceStore(args[0], line => Console.Error.WriteLine(line), exclusive: args.Length == 2);
using var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };

for (int i = 1; i <= count; i++)
{
    store.SetInt("Counter", i);
    store.SetString("Text", WriterText.TextFor(i));
    store.Flush();
    stdout.WriteLine(i);
}

return 0;
