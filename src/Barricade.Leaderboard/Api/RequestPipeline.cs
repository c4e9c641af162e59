/*
 * Sets the body limit, runs the rest of the pipeline and maps the failures it recognises to JSON
 * error answers. The size is checked twice: by the declared length up front, and by the server
 * while the body is read. Refuse writes the error answers, and the finally block then logs the
 * outcome with the elapsed time.
 */
using System.Data.Common;
using System.Diagnostics;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard.Api;

/// <summary>
/// Wraps every request: refuses bodies over the limit with 413, turns a database that does not
/// answer into 503, and writes one structured line per request (method, path, status, time,
/// address). Headers, query strings and bodies are never logged, so no password or token is.
/// </summary>
internal sealed class RequestPipeline(RequestDelegate next, ILogger<RequestPipeline> log, IOptions<LeaderboardOptions> options)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var limit = options.Value.MaxBodyBytes;
        // Must happen before anything reads the body, because the feature turns read-only then and
        // setting it would throw.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit;
        try
        {
            // A chunked body has no declared length, so the comparison is false and the limit set
            // above stops it during reading, which lands in the 413 catch. A body of exactly the
            // limit passes.
            if (context.Request.ContentLength > limit)
                await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"The body is larger than {limit} bytes.").ConfigureAwait(false);
            else
                await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"The body is larger than {limit} bytes.").ConfigureAwait(false);
        }
        catch (Exception e) when (IsDatabaseFailure(e) && !context.RequestAborted.IsCancellationRequested)
        {
            log.LogError("database failed on {Method} {Path}: {Error}", context.Request.Method, context.Request.Path.Value, e.Message);
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, "The leaderboard's database is not answering; try again later.").ConfigureAwait(false);
        }
        finally
        {
            // Runs after Refuse, so a refused request is logged with its 413 or 503.
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            log.LogInformation("{Method} {Path} {Status} {ElapsedMs:0.0} ms from {Address}",
                context.Request.Method, context.Request.Path.Value, context.Response.StatusCode, ms, context.Connection.RemoteIpAddress);
        }
    }

    /// <summary>
    /// InvalidOperationException counts only when a database driver threw it, so the repository's
    /// own, such as for a missing best row, is not reported as an outage.
    /// </summary>
    private static bool IsDatabaseFailure(Exception e) =>
        e is DbException or TimeoutException || (e is InvalidOperationException && e.Source is "Npgsql" or "Microsoft.Data.Sqlite");

    private static async Task Refuse(HttpContext context, int status, string message)
    {
        // Once the headers are sent the status can no longer change, and Clear would throw.
        if (context.Response.HasStarted)
            return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ErrorAnswer(message)).ConfigureAwait(false);
    }
}
