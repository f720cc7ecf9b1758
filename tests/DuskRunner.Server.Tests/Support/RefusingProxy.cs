/*
 * Listens on a port the system picks and counts the connections it takes; the early ones are
 * closed at once, the later ones are copied byte for byte in both directions to the target. The
 * constructor starts the accept loop, so the proxy is ready as soon as it exists, and one
 * cancellation source, cancelled on disposal, ends the loop and the copies.
 */
using System.Net;
using System.Net.Sockets;

namespace DuskRunner.Server.Tests.Support;

/// <summary>
/// A TCP forwarder on 127.0.0.1 in front of a real server on loopback that hangs up on its first
/// <paramref name="refusals"/> connections, as a database that is still starting does.
/// </summary>
public sealed class RefusingProxy : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port; Port reads the real one back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;
    private int connections;

    public RefusingProxy(string targetHost, int targetPort, int refusals)
    {
        if (!IPAddress.TryParse(targetHost, out var target) || !IPAddress.IsLoopback(target))
            throw new ArgumentException("the proxy forwards to loopback only", nameof(targetHost));
        listener.Start();
        accepting = AcceptAsync(new IPEndPoint(target, targetPort), refusals);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Connections taken so far, refused ones included.</summary>
    public int Connections => Volatile.Read(ref connections);

    private async Task AcceptAsync(IPEndPoint target, int refusals)
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // The count goes up before the comparison, so with refusals 2 connections 1 and 2
                // are closed and the third is forwarded.
                if (Interlocked.Increment(ref connections) <= refusals)
                {
                    client.Dispose();
                    continue;
                }
                // Not awaited, so the loop can take further connections while this one is served.
                _ = ForwardAsync(client, target);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private async Task ForwardAsync(TcpClient client, IPEndPoint target)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(target, stop.Token);
                var a = client.GetStream().CopyToAsync(server.GetStream(), stop.Token);
                var b = server.GetStream().CopyToAsync(client.GetStream(), stop.Token);
                // When either side finishes, leaving the using blocks closes both sockets, which
                // ends the other copy too.
                await Task.WhenAny(a, b);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or IOException or ObjectDisposedException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        try { await accepting; } catch (OperationCanceledException) { }
        listener.Dispose();
        stop.Dispose();
    }
}
