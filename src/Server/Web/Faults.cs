namespace Server;

/// <summary>
/// The last resort for a request: a bad request found by the framework (a body over the limit, a value that does not
/// parse) is answered with its own 4xx; anything else is a fault of the service, logged and answered 500 without
/// details. Tests read <see cref="count"/> to see that no bad input reaches it.
/// </summary>
public sealed class Faults(ILogger<Faults> log)
{
    private long _count;

    public long count => Interlocked.Read(ref _count);

    public async Task Handle(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (BadHttpRequestException e)
        {
            if (http.Response.HasStarted) throw;
            await Answer(http, e.StatusCode, e.StatusCode == 413 ? "the request body is too large" : "the request is malformed");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception e)
        {
            Interlocked.Increment(ref _count);
            log.LogError(e, "request {Method} {Path} failed", http.Request.Method, http.Request.Path.Value);
            if (http.Response.HasStarted) throw;
            await Answer(http, 500, "the service failed to answer; the fault is logged");
        }
    }

    private static async Task Answer(HttpContext http, int status, string reason)
    {
        http.Response.Clear();
        http.Response.StatusCode = status;
        await Results.Problem(detail: reason, statusCode: status).ExecuteAsync(http);
    }
}
