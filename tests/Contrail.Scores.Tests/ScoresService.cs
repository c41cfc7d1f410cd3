/*
 * Runs the scores application inside the test process and talks to it over HTTP. StartAsync builds
 * the options, starts the app, asks it which address it was given and points a client there;
 * SubmitAsync then posts replays through that client. StopAsync ends the service and leaves its
 * folder for another one, while DisposeAsync also deletes the folder.
 */
using System.Net.Http.Headers;
using Contrail.Scores.Hosting;
using Microsoft.AspNetCore.Builder;

namespace Contrail.Scores.Tests;

/// <summary>The real service on a loopback port, on SQLite in a folder of its own or on a PostgreSQL database made for it.</summary>
public sealed class ScoresService : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _folder;

    private ScoresService(WebApplication app, string folder, HttpClient client)
    {
        _app = app;
        _folder = folder;
        Client = client;
    }

    public HttpClient Client { get; }

    public string Address => Client.BaseAddress!.ToString();

    /// <summary>
    /// Port 0 lets the system pick a free port, so services can run side by side. The limits of
    /// 100,000 requests a minute keep rate limiting out of tests that do not ask for it. Give the
    /// folder of a stopped service to start again on its data.
    /// </summary>
    public static async Task<ScoresService> StartAsync(string? postgres = null, int workers = 2, int queue = 256, int submitsPerMinute = 100_000,
        string url = "http://127.0.0.1:0", string? folder = null, TimeSpan? cpuCap = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "contrail-scores-service-" + Guid.NewGuid().ToString("N"));
        var options = new ScoresOptions
        {
            Database = postgres,
            DataFolder = folder,
            Workers = workers,
            QueueLength = queue,
            SubmitsPerMinute = submitsPerMinute,
            ReadsPerMinute = 100_000,
            CpuCap = cpuCap ?? TimeSpan.FromSeconds(20),
        };
        var app = await ScoresApp.StartAsync(["--urls", url, "--Logging:LogLevel:Default=Warning"], options, CancellationToken.None);
        // Single throws unless the app listens on exactly one address.
        string address = ScoresApp.Addresses(app).Single();
        var client = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromMinutes(2) };
        return new ScoresService(app, folder, client);
    }

    public Task<HttpResponseMessage> SubmitAsync(byte[] replay, string key, string name = "Ace")
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/runs?name=" + Uri.EscapeDataString(name)) { Content = new ByteArrayContent(replay) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add("X-Player-Key", key);
        return Client.SendAsync(request);
    }

    /// <summary>Stops listening but keeps the data folder, so a service started again on it finds its runs.</summary>
    public async Task StopAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the app has gone, which can
        // block its deletion or reuse. This clears the pools of the whole process.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public string DataFolder => _folder;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
