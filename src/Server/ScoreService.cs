using System.Net;
using System.Threading.RateLimiting;

namespace Server;

/// <summary>Puts the service together: the store, the street, the queue, the limits and the endpoints.</summary>
public static class ScoreService
{
    /// <summary>The settings the command line gave, over the configuration's own; the builder's later sources (tests) win over both.</summary>
    public static WebApplication Build(Dictionary<string, string?> commandLine)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Configuration.AddInMemoryCollection(commandLine);
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // A line per request is noise at any load; the service's own lines and the framework's warnings stay.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        AddServices(builder.Services);
        builder.Services.AddHostedService(sp => new StartWorker(sp));
        builder.Services.AddOpenApi();
        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = 429;
            o.OnRejected = async (ctx, cancel) =>
            {
                ctx.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.HttpContext.Response.WriteAsync("too many requests; try again in a minute\n", cancel);
            };
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                {
                    var s = http.RequestServices.GetRequiredService<ServerSettings>();
                    string address = http.Connection.RemoteIpAddress?.ToString() ?? IPAddress.None.ToString();
                    return RateLimitPartition.GetFixedWindowLimiter("address " + address,
                        _ => new FixedWindowRateLimiterOptions { PermitLimit = s.requestsPerMinutePerAddress, Window = TimeSpan.FromMinutes(1) });
                }),
                PartitionedRateLimiter.Create<HttpContext, string>(http =>
                {
                    // Submissions name their key in a header, so they are counted per key before the body is read.
                    if (!HttpMethods.IsPost(http.Request.Method)) return RateLimitPartition.GetNoLimiter("");
                    var s = http.RequestServices.GetRequiredService<ServerSettings>();
                    string key = http.Request.Headers[Api.KeyHeader].ToString();
                    // A name change names its key in the path instead.
                    if (key.Length == 0 && http.Request.Path.StartsWithSegments("/api/players", out var rest)) key = rest.Value?.Split('/')[1] ?? "";
                    if (key.Length > 64) key = key[..64];
                    return RateLimitPartition.GetFixedWindowLimiter("key " + key,
                        _ => new FixedWindowRateLimiterOptions { PermitLimit = s.submitsPerMinutePerKey, Window = TimeSpan.FromMinutes(1) });
                }));
        });
        builder.WebHost.ConfigureKestrel((ctx, k) =>
        {
            var s = ServerSettings.From(ctx.Configuration);
            k.Listen(IPAddress.Loopback, s.port);
            k.Limits.MaxRequestBodySize = ServerSettings.MaxRecordingBytes + 1;
            k.AddServerHeader = false;
        });

        var app = builder.Build();
        var faults = app.Services.GetRequiredService<Faults>();
        app.Use(faults.Handle);
        app.UseStatusCodePages(async ctx =>
        {
            var r = ctx.HttpContext.Response;
            r.ContentType = "text/plain; charset=utf-8";
            string why = r.StatusCode == 415 ? "send the recording as application/octet-stream"
                : Microsoft.AspNetCore.WebUtilities.ReasonPhrases.GetReasonPhrase(r.StatusCode).ToLowerInvariant();
            await r.WriteAsync(r.StatusCode + " " + why + "\n");
        });
        app.UseRateLimiter();
        app.MapOpenApi();
        app.MapGet("/", WebPage.RenderAsync).ExcludeFromDescription();
        Api.Map(app);
        return app;
    }

    /// <summary>What both the service and a worker process need.</summary>
    public static void AddServices(IServiceCollection services)
    {
        services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(sp => ScoreStore.Open(sp.GetRequiredService<ServerSettings>()));
        services.AddSingleton(sp => Street.Load(sp.GetRequiredService<ServerSettings>().patternFile));
        services.AddSingleton<RunIntake>();
        services.AddSingleton<RunReplay>();
        services.AddSingleton<VerificationQueue>();
        services.AddSingleton<Faults>();
    }

    // Opens the store (migrating it) before the first request, and starts verifying in this process when the
    // settings ask for it.
    private sealed class StartWorker(IServiceProvider services) : IHostedService
    {
        private VerificationWorker? _worker;

        public async Task StartAsync(CancellationToken cancel)
        {
            services.GetRequiredService<ScoreStore>();
            services.GetRequiredService<Street>();
            var settings = services.GetRequiredService<ServerSettings>();
            if (!settings.verifyInBackground) return;
            _worker = new VerificationWorker(services.GetRequiredService<VerificationQueue>(), settings);
            await _worker.StartAsync(cancel);
        }

        public Task StopAsync(CancellationToken cancel) => _worker?.StopAsync(cancel) ?? Task.CompletedTask;
    }
}
