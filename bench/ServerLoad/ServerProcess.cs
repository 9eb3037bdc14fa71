/*
 * Runs the server assembly under dotnet as a child process, for the load and kill checks.
 * StartServiceAsync chooses a port, starts the process and returns once WaitReadyAsync has had a
 * successful answer; Start alone returns at once, which suits a worker that is not asked over
 * HTTP. The owner must dispose the object, which kills the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>A score service (or worker) process of this build, started on 127.0.0.1 and ended by its own id.</summary>
public sealed class ServerProcess : IDisposable
{
    public readonly Process process;
    /// <summary>
    /// Zero when Start was given no port, as for a worker; baseAddress is of use only when it is
    /// set.
    /// </summary>
    public readonly int port;

    private ServerProcess(Process process, int port)
    {
        this.process = process;
        this.port = port;
    }

    /// <summary>The service's assembly beside this program's (a project reference copies it here).</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "StreetRunnerServer.dll");

    public static int FreePort()
    {
        // Port 0 lets the system choose a free one. The listener must be stopped again so that the
        // service can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static ServerProcess Start(IEnumerable<string> args, IDictionary<string, string>? environment = null, int port = 0)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Limits fit for players, not for a load of clients on one address.
        info.Environment["StreetRunner__RequestsPerMinutePerAddress"] = "100000000";
        info.Environment["StreetRunner__SubmitsPerMinutePerKey"] = "100000000";
        info.Environment["StreetRunner__IdlePollMilliseconds"] = "50";
        // A value inherited from the shell must not choose the store; the arguments do. The
        // caller's own variables come afterwards and win over all the settings above.
        info.Environment.Remove("STREETRUNNER_POSTGRES");
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = Process.Start(info)!;
        // Both redirected pipes have to be read, or the child would block once one is full.
        // Standard output is thrown away, errors are passed on.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("[server " + p.Id + "] " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return new ServerProcess(p, port);
    }

    public static async Task<ServerProcess> StartServiceAsync(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        int port = FreePort();
        var s = Start(args.Concat(["--port", port.ToString()]), environment, port);
        await s.WaitReadyAsync();
        return s;
    }

    public Uri baseAddress => new("http://127.0.0.1:" + port + "/");

    public async Task WaitReadyAsync()
    {
        // The short timeout keeps one hanging request from using up the minute; it surfaces as a
        // TaskCanceledException and leads to another try.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) throw new InvalidOperationException("the service exited with " + process.ExitCode + " before answering");
            try
            {
                if ((await http.GetAsync(new Uri(baseAddress, "/api/boards/all"))).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the service did not answer within a minute");
    }

    /// <summary>kill -9: the process gets no chance to flush or close anything.</summary>
    public void KillHard()
    {
        if (!process.HasExited) process.Kill();
        // Waiting means that the process's files and port are released when this returns.
        process.WaitForExit();
    }

    /// <summary>
    /// Summed over all cores, so it can grow faster than the clock. It reads zero after the exit,
    /// so take it while the process runs.
    /// </summary>
    public TimeSpan cpu => process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;

    public void Dispose()
    {
        KillHard();
        process.Dispose();
    }
}
