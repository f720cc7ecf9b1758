/*
 * Checks stopping at two levels: ShutdownGate called directly with hand-made HTTP contexts, and
 * the built server run as a child process that receives a real signal. In the direct tests a
 * context goes into the gate, StopApplication on the fake lifetime begins the stop, and the
 * response left in the context is read afterwards. Completion sources fix the order of those
 * steps, so these tests need no sleeps. The process test learns the port from the server's log,
 * proves the server ready, then signals it.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using DuskRunner.Server.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace DuskRunner.Server.Tests.Hosting;

/// <summary>The server's stop: SIGTERM ends it with 0, and no submission is left without an answer.</summary>
public sealed class ShutdownTests
{
    private sealed class Lifetime : IHostApplicationLifetime
    {
        public readonly CancellationTokenSource Stopping = new();
        public CancellationToken ApplicationStarted => CancellationToken.None;
        public CancellationToken ApplicationStopping => Stopping.Token;
        public CancellationToken ApplicationStopped => CancellationToken.None;
        public void StopApplication() => Stopping.Cancel();
    }

    private static DefaultHttpContext Request(string method)
    {
        // Executing a Problem result looks up logging in RequestServices, so a context without
        // services would throw.
        var services = new ServiceCollection().AddLogging().AddProblemDetails().BuildServiceProvider();
        // The default response body discards what is written; a MemoryStream keeps it for Answer
        // to read.
        return new DefaultHttpContext { RequestServices = services, Request = { Method = method }, Response = { Body = new MemoryStream() } };
    }

    private static async Task<(int Status, string Title)> Answer(HttpContext context)
    {
        Assert.True(context.Response.Body.Length > 0, $"status {context.Response.StatusCode}, empty body");
        // Writing left the position at the end, so without the rewind the parser would find no
        // JSON.
        context.Response.Body.Position = 0;
        using var body = await JsonDocument.ParseAsync(context.Response.Body);
        return (context.Response.StatusCode, body.RootElement.GetProperty("title").GetString()!);
    }

    /// <summary>
    /// With true the handler catches the cancellation and its own title must survive; with false
    /// the cancellation escapes into the gate, whose title is expected.
    /// </summary>
    [Theory]
    [InlineData(true, "Verification took too long")]
    [InlineData(false, "Server stopping")]
    public async Task A_submission_still_checked_when_the_stop_time_is_up_is_answered_503_and_a_later_request_too(bool answersItself, string title)
    {
        var lifetime = new Lifetime();
        var checking = new TaskCompletionSource();
        // A check that runs until its request's token ends, as the replay check does: a running one answers 503
        // itself, one still waiting for a worker ends with the cancellation.
        var gate = new ShutdownGate(async context =>
        {
            var aborted = context.RequestAborted;
            // A second SetResult would throw, so the later request must be answered without
            // entering this handler.
            checking.SetResult();
            try
            {
                await Task.Delay(Timeout.Infinite, aborted);
            }
            catch (OperationCanceledException) when (answersItself)
            {
                await TypedResults.Problem("stopped", statusCode: 503, title: "Verification took too long").ExecuteAsync(context);
            }
        }, lifetime, new ServerSettings { DataDir = "", ShutdownTimeout = TimeSpan.Zero });

        var submission = Request("PUT");
        var running = gate.InvokeAsync(submission);
        // Stopping before the handler runs would test a refused request instead of one in
        // progress.
        await checking.Task;
        // ShutdownTimeout is zero, so the time for running requests is up as soon as stopping
        // begins.
        lifetime.StopApplication();
        await running;
        Assert.Equal((503, title), await Answer(submission));

        var late = Request("GET");
        await gate.InvokeAsync(late);
        Assert.Equal((503, "Server stopping"), await Answer(late));
        Assert.Equal("30", late.Response.Headers.RetryAfter.ToString());
    }

    [Fact]
    public async Task A_request_that_finishes_within_the_stop_time_gets_its_own_answer()
    {
        var lifetime = new Lifetime();
        var release = new TaskCompletionSource();
        var gate = new ShutdownGate(async context =>
        {
            await release.Task;
            context.Response.StatusCode = 200;
        }, lifetime, new ServerSettings { DataDir = "", ShutdownTimeout = TimeSpan.FromHours(1) });
        var submission = Request("PUT");
        var running = gate.InvokeAsync(submission);
        // The release comes after the stop, so the request cannot have finished when stopping
        // begins; the one-hour limit stays out of play.
        lifetime.StopApplication();
        release.SetResult();
        await running;
        Assert.Equal(200, submission.Response.StatusCode);
        // An empty body shows that no problem answer was added to the handler's 200.
        Assert.Equal(0, submission.Response.Body.Length);
    }

    [Fact]
    public async Task Sigterm_stops_the_server_process_with_exit_code_0()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string folder = Path.Combine(Path.GetTempPath(), "dr-stop-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "DuskRunner.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        try
        {
            string? address = null;
            // Ends at the address or at the end of the output, so a server that dies early fails
            // the NotNull check below.
            while (address is null && await server.StandardOutput.ReadLineAsync() is { } line)
            {
                using var record = JsonDocument.Parse(line);
                if (record.RootElement.GetProperty("Message").GetString() is { } message && message.StartsWith("listening on ", StringComparison.Ordinal))
                    address = message["listening on ".Length..].Split(' ')[0];
            }
            Assert.NotNull(address);
            Assert.StartsWith("http://127.0.0.1:", address);
            using (var client = new HttpClient { BaseAddress = new Uri(address) })
                Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health/ready")).StatusCode);

            // Process.Kill sends SIGKILL on Unix, which a process cannot handle, so the kill
            // command delivers SIGTERM.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) await kill.WaitForExitAsync();
            // Draining the output before waiting for the exit keeps a full pipe from blocking the
            // server.
            string rest = await server.StandardOutput.ReadToEndAsync();
            // A safety net only: the server exits on its own as soon as its requests are done.
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await server.WaitForExitAsync(limit.Token);
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("shutting down", rest);
            Assert.Equal("", await server.StandardError.ReadToEndAsync());
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so ignored too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
