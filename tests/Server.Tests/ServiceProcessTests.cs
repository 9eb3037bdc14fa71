/*
 * Runs the service as a real process and checks what an in-process host cannot show: that
 * acknowledged submissions outlive a kill, and that a body over the limit is refused while it is
 * still being sent. The first test leaves the load and the kill to KillCheck and judges its
 * counts. The second speaks HTTP over a bare socket, so that it can send and listen at the same
 * time.
 */
using System.Net.Sockets;
using System.Text;
using ServerLoad;

namespace Server.Tests;

/// <summary>The service as it runs: its own process on 127.0.0.1, killed with SIGKILL.</summary>
public sealed class ServiceProcessTests
{
    public static TheoryData<string> StoresEach() => Stores.Each();

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task EveryAcknowledgedSubmissionSurvivesAKillOnce(string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "srs-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            // With Postgres the data is in a fresh database and the folder is not passed on, so
            // the cleanup first asks whether it exists.
            string[] args = store == "postgres" ? ["--postgres", Stores.FreshPostgresDatabase()] : ["--data", folder];
            var r = await KillCheck.RunAsync(Recordings.Folder, args, clients: 16, killAfterAcks: 120, limit: TimeSpan.FromSeconds(60));
            Assert.True(r.ok, r.problem);
            Assert.True(r.acknowledged >= 120, "acknowledged " + r.acknowledged);
            // Found equal to acknowledged means none was lost, and as many distinct ids means no
            // two share an entry. At least 120 are acknowledged, so the resend check below expects
            // 20.
            Assert.Equal(r.acknowledged, r.found);
            Assert.Equal(r.acknowledged, r.distinctIds);
            Assert.Equal(Math.Min(20, r.acknowledged), r.resentAsSameEntry);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("content-length")]
    [InlineData("chunked")]
    public async Task ABodyOverTheLimitIsRefusedBeforeItIsSentWhole(string framing)
    {
        string folder = Path.Combine(Path.GetTempPath(), "srs-limit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var service = await ServerProcess.StartServiceAsync(["--data", folder]);
            using var tcp = new TcpClient();
            await tcp.ConnectAsync("127.0.0.1", service.port);
            var stream = tcp.GetStream();
            var player = new TestPlayer("Alice");
            // The key and the signature have the right form, but the player did not sign anything.
            // The answer must still be 413 and not 403, so the size has to be judged first.
            string head = "POST /api/runs?name=Alice HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/octet-stream\r\n"
                          + Api.KeyHeader + ": " + player.keyText + "\r\n" + Api.SignatureHeader + ": " + Signatures.ToText(new byte[64]) + "\r\n"
                          + (framing == "chunked" ? "Transfer-Encoding: chunked\r\n" : "Content-Length: 100000000\r\n") + "\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            // Send up to 8 MB while watching for the answer: it comes long before.
            var chunk = new byte[16 * 1024];
            // Chunked framing puts the size in hexadecimal before each chunk, here 4000 for 16384
            // bytes, and a line break after it.
            var prefix = Encoding.ASCII.GetBytes((chunk.Length).ToString("x") + "\r\n");
            long sent = 0;
            var answer = new byte[4096];
            // Started before the sending, so that the loop can stop as soon as an answer arrives.
            var reading = stream.ReadAsync(answer).AsTask();
            while (sent < 8 * 1024 * 1024 && !reading.IsCompleted)
            {
                try
                {
                    if (framing == "chunked") await stream.WriteAsync(prefix);
                    await stream.WriteAsync(chunk);
                    if (framing == "chunked") await stream.WriteAsync("\r\n"u8.ToArray());
                }
                catch (IOException)
                {
                    // The service may close the connection while this side still writes. Its
                    // answer is then taken from the pending read.
                    break;
                }
                sent += chunk.Length;
                // Gives the answer time to arrive; without the pause the loop could run far ahead
                // of the service and spoil the bound on sent.
                await Task.Delay(1);
            }
            int n = await reading.WaitAsync(TimeSpan.FromSeconds(10));
            string text = Encoding.ASCII.GetString(answer, 0, n);
            Assert.StartsWith("HTTP/1.1 413", text);
            // Counts what was written here, including bytes still in socket buffers, so the bound
            // is 1 MB and not the limit of 64 KB itself.
            Assert.True(sent < 1024 * 1024, "the service read " + sent + " bytes before refusing");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
