using Server;

var parsed = ServerCommandLine.Parse(args, out var error);
if (parsed is null)
{
    Console.Error.WriteLine("StreetRunnerServer: " + error);
    return 2;
}
if (parsed.help)
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}
try
{
    if (parsed.workerOnly)
    {
        // A verification worker: no HTTP, only the queue, next to any number of others on one PostgreSQL.
        var host = Host.CreateApplicationBuilder();
        host.Configuration.AddInMemoryCollection(parsed.settings);
        host.Logging.AddSimpleConsole(o => o.SingleLine = true);
        ScoreService.AddServices(host.Services);
        host.Services.AddHostedService<VerificationWorker>();
        await host.Build().RunAsync();
        return 0;
    }
    await ScoreService.Build(parsed.settings).RunAsync();
    return 0;
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException)
{
    // Bad configuration (a pattern file, a folder, a database) is one line, not a stack trace.
    Console.Error.WriteLine("StreetRunnerServer: " + e.Message);
    return 1;
}

/// <summary>The entry point, named for the in-process tests.</summary>
public partial class Program;
