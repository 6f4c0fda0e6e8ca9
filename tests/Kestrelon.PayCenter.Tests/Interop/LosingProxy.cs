using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of the sandbox. The first <c>lose</c> connections' requests reach the
/// sandbox, but their answers are dropped and the connections reset, as on a network that fails on the way
/// back; later connections are relayed as they are. Records what each connection sent.
/// </summary>
internal sealed class LosingProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly CancellationTokenSource stop = new();
    private readonly int lose;
    private int connections;

    public LosingProxy(string targetUrl, int lose = 1)
    {
        target = new Uri(targetUrl);
        this.lose = lose;
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The bytes each connection sent, as text, in connection order.</summary>
    public ConcurrentQueue<StringBuilder> Sent { get; } = new();

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                var n = Interlocked.Increment(ref connections);
                _ = Relay(client, loseAnswer: n <= lose);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task Relay(TcpClient client, bool loseAnswer)
    {
        var sent = new StringBuilder();
        Sent.Enqueue(sent);
        using (client)
        using (var upstream = new TcpClient())
        {
            try
            {
                await upstream.ConnectAsync(target.Host, target.Port, stop.Token);
                var fromClient = client.GetStream();
                var toServer = upstream.GetStream();
                var up = Pipe(fromClient, toServer, sent);
                var buffer = new byte[64 * 1024];
                if (loseAnswer)
                {
                    // Wait for the sandbox to have answered, then cut the client off without the answer.
                    _ = await toServer.ReadAsync(buffer, stop.Token);
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }

                int read;
                while ((read = await toServer.ReadAsync(buffer, stop.Token)) > 0)
                {
                    await fromClient.WriteAsync(buffer.AsMemory(0, read), stop.Token);
                }

                await up;
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task Pipe(NetworkStream from, NetworkStream to, StringBuilder record)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                lock (record)
                {
                    record.Append(Encoding.UTF8.GetString(buffer, 0, read));
                }

                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
