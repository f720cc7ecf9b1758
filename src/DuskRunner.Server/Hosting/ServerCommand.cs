using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace DuskRunner.Server.Hosting;

/// <summary>
/// The server program: <c>--help</c>, or build, start and run the server until it is told to stop. A start-up that
/// fails prints one line (what and why) to standard error and ends with one of <see cref="ExitCodes"/>.
/// </summary>
public static class ServerCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Action<WebApplicationBuilder>? configure = null)
    {
        if (ServerHelp.Asked(args))
        {
            await output.WriteLineAsync(ServerHelp.Text);
            return ExitCodes.Ok;
        }
        WebApplication? app = null;
        try
        {
            app = await LeaderboardServer.CreateAsync(args, configure);
            await app.StartAsync();
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DuskRunner.Server")
                .LogInformation("listening on {Urls}", string.Join(' ', app.Urls));
            await app.WaitForShutdownAsync();
            return ExitCodes.Ok;
        }
        catch (Exception e) when (Failure(e) is { } failure)
        {
            await error.WriteLineAsync("leaderboard server: cannot start: " + failure.Message);
            return failure.ExitCode;
        }
        finally
        {
            if (app is not null) await app.DisposeAsync();
        }
    }

    /// <summary>The one-line reason of a failed start; an unforeseen exception keeps its type and message.</summary>
    public static StartupFailure? Failure(Exception e) => e switch
    {
        StartupFailure known => known,
        AddressInUseException => new StartupFailure(ExitCodes.AddressUnavailable, e.Message, e),
        IOException { InnerException: AddressInUseException } => new StartupFailure(ExitCodes.AddressUnavailable, e.Message, e),
        System.Net.Sockets.SocketException socket => new StartupFailure(ExitCodes.AddressUnavailable, "cannot listen: " + socket.Message, e),
        InvalidOperationException when e.Message.StartsWith("Failed to convert configuration value", StringComparison.Ordinal) =>
            new StartupFailure(ExitCodes.BadSettings, e.Message + (e.InnerException is { } inner ? " (" + inner.Message + ")" : ""), e),
        FormatException or UriFormatException => new StartupFailure(ExitCodes.BadSettings, e.Message, e),
        OperationCanceledException => null,
        _ => new StartupFailure(ExitCodes.Failed, e.GetType().Name + ": " + e.Message, e),
    };
}
