/*
 * Assembles and starts the web service from its options. StartAsync registers the services, builds
 * the middleware pipeline, maps the endpoints, upgrades the schema and only then opens the port.
 * Errors leave as the same JSON shape whether they come from an exception, a bare status code or
 * the rate limiter. The order of these steps matters, both for the middleware and for the start-up
 * work before listening.
 */
using System.Threading.RateLimiting;
using Contrail.Scores.Api;
using Contrail.Scores.Storage;
using Contrail.Scores.Verification;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Contrail.Scores.Hosting;

/// <summary>The web service put together: database, verifier pool, rate limits, endpoints and error answers.</summary>
public static class ScoresApp
{
    /// <summary>
    /// The policy names tie the limits registered here to the routes in RunEndpoints.Map, which
    /// refers to these constants.
    /// </summary>
    public const string SubmitPolicy = "submit";
    public const string ReadPolicy = "read";

    /// <summary>Builds, upgrades the schema and starts listening; the caller stops and disposes the app.</summary>
    public static async Task<WebApplication> StartAsync(string[] args, ScoresOptions options, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // The default address applies only when configuration, such as --urls, gives none.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(ScoresOptions.DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // One byte above the cap lets ReadBody see the first byte too many and refuse it
            // itself; larger bodies are stopped by the server.
            k.Limits.MaxRequestBodySize = RunEndpoints.LargestReplay + 1;
        });
        var database = ScoreDatabase.Open(options.Database, options.DataFolder);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(options);
        // The factory runs when the pool is first requested, which StartAsync does below before
        // listening.
        builder.Services.AddSingleton(_ => new VerificationPool(VerifierCommand.ForThisProgram(), options.Workers, options.QueueLength, options.CpuCap));
        builder.Services.AddRateLimiter(limits =>
        {
            limits.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limits.AddPolicy(SubmitPolicy, context => PerAddress(context, options.SubmitsPerMinute));
            limits.AddPolicy(ReadPolicy, context => PerAddress(context, options.ReadsPerMinute));
            limits.OnRejected = async (rejected, token) =>
            {
                // Matches the one-minute window in PerAddress, the longest a refused client has to
                // wait for new permits.
                rejected.HttpContext.Response.Headers.RetryAfter = "60";
                await rejected.HttpContext.Response.WriteAsJsonAsync(new ErrorAnswer("too many requests from this address; try again in a minute"), token);
            };
        });

        var app = builder.Build();
        // Whatever goes wrong inside answers as a service that cannot serve now, never with a trace.
        app.UseExceptionHandler(failed => failed.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            app.Logger.LogError("request {Path} failed: {Kind}: {Message}", context.Request.Path.Value, error?.GetType().Name, error?.Message);
            // An oversized body is the client's doing and keeps its 413; other exceptions become
            // 503, with the type and message going to the log alone.
            bool tooLarge = error is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge };
            context.Response.StatusCode = tooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status503ServiceUnavailable;
            await context.Response.WriteAsJsonAsync(new ErrorAnswer(tooLarge ? "the replay is larger than 4 MiB" : "the service cannot answer this now; try again later"));
        }));
        app.UseStatusCodePages(async pages =>
        {
            var response = pages.HttpContext.Response;
            // Fills in bare error responses, such as the 404 for an unknown path. Answers from
            // Refuse already have a content type and are left as they are.
            if (response.ContentLength is null && !response.HasStarted && response.ContentType is null)
                await response.WriteAsJsonAsync(new ErrorAnswer(response.StatusCode == 404 ? "nothing here" : "the request cannot be served"));
        });
        app.UseRateLimiter();
        RunEndpoints.Map(app);

        // The schema must be current before the first request can arrive, so this comes ahead of
        // app.StartAsync.
        await database.UpgradeAsync(ct);
        // Creates the pool now, so a failure to construct it stops the start instead of the first
        // submission.
        _ = app.Services.GetRequiredService<VerificationPool>();
        await app.StartAsync(ct);
        // Logged after the start because the bound addresses, for instance a port chosen by the
        // system, are known only then.
        app.Logger.LogInformation("Contrail scores {Version} on {Urls} with {Database}, {Workers} verifier(s)", GameVersion.Text,
            string.Join(", ", Addresses(app)), database.Kind, options.Workers);
        return app;
    }

    public static IReadOnlyCollection<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    /// <summary>
    /// Each address gets its own count per policy. With 12 permits the 13th request in a window is
    /// refused at once, as nothing queues. Requests without a remote address share the "unknown"
    /// count.
    /// </summary>
    private static RateLimitPartition<string> PerAddress(HttpContext context, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });
}
