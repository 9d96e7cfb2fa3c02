using System.Net;
using System.Net.Sockets;

namespace Golf.TestSupport;

/// <summary>Which way bytes travel through a <see cref="FaultProxy"/>.</summary>
public enum Direction
{
    ClientToServer,
    ServerToClient,
}

/// <summary>What a <see cref="FaultProxy"/> does to a connection once a direction has carried
/// <see cref="AtByte"/> bytes.</summary>
public sealed record Fault(Direction Direction, long AtByte, FaultKind Kind, byte[]? Bytes = null)
{
    public static Fault Cut(Direction direction, long atByte) => new(direction, atByte, FaultKind.Cut);

    public static Fault Stall(Direction direction, long atByte) => new(direction, atByte, FaultKind.Stall);

    public static Fault Inject(Direction direction, long atByte, byte[] bytes) =>
        new(direction, atByte, FaultKind.Inject, bytes);

    public static Fault Pause(Direction direction, long atByte) => new(direction, atByte, FaultKind.Pause);

    public static Fault Reset(Direction direction, long atByte) => new(direction, atByte, FaultKind.Reset);
}

public enum FaultKind
{
    /// <summary>Close both ends at once.</summary>
    Cut,

    /// <summary>Relay nothing more in either direction, keeping both ends open.</summary>
    Stall,

    /// <summary>Insert <see cref="Fault.Bytes"/> into the stream, then relay on.</summary>
    Inject,

    /// <summary>
    /// Stop reading in the fault's direction (as a peer that stops reading), the other direction
    /// going on, until <see cref="FaultProxy.ResumePaused"/>: then the held bytes are relayed in order,
    /// and an end met after them is passed on.
    /// </summary>
    Pause,

    /// <summary>Close both ends at once with a reset rather than an orderly close.</summary>
    Reset,
}

/// <summary>
/// A loopback relay between a client and a server that can break chosen connections: cut them at a
/// byte offset, stall them, or inject bytes. The plan names, for each accepted connection (numbered
/// from 0 in accept order), the fault to apply, or null to relay it faithfully. Everything it does
/// stays on 127.0.0.1 and ends when it is disposed.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly Func<int, Fault?> plan;
    private readonly CancellationTokenSource stopping = new();
    private readonly TaskCompletionSource resumed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<Socket> open = new();
    private int accepted;
    private int faultsApplied;

    public FaultProxy(int targetPort, Func<int, Fault?>? plan = null)
    {
        target = new IPEndPoint(IPAddress.Loopback, targetPort);
        this.plan = plan ?? (_ => null);
        listener.Start();
        _ = AcceptLoop();
    }

    public ushort Port => (ushort)((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref accepted);

    /// <summary>Faults that have struck so far.</summary>
    public int FaultsApplied => Volatile.Read(ref faultsApplied);

    /// <summary>Lets every connection paused by a <see cref="FaultKind.Pause"/> relay on.</summary>
    public void ResumePaused() => resumed.TrySetResult();

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var socket in open)
                socket.Dispose();
            open.Clear();
        }
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            int index = Interlocked.Increment(ref accepted) - 1;
            _ = Relay(client, plan(index));
        }
    }

    private async Task Relay(Socket client, Fault? fault)
    {
        var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.NoDelay = true;
        lock (open)
        {
            open.Add(client);
            open.Add(server);
        }
        using var connection = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        var link = new Link(client, server, connection, this);
        try
        {
            await server.ConnectAsync(target, connection.Token);
            await Task.WhenAll(
                Pump(client, server, Direction.ClientToServer, fault, link),
                Pump(server, client, Direction.ServerToClient, fault, link));
        }
        catch (Exception) when (connection.IsCancellationRequested || stopping.IsCancellationRequested)
        {
        }
        catch (SocketException)
        {
        }
        finally
        {
            if (!link.Stalled || stopping.IsCancellationRequested)
                link.Close();
        }
    }

    private async Task Pump(Socket from, Socket to, Direction direction, Fault? fault, Link link)
    {
        var buffer = new byte[16384];
        long carried = 0;
        bool struck = false;
        try
        {
            while (true)
            {
                int n = await from.ReceiveAsync(buffer, SocketFlags.None, link.Cancel.Token);
                if (n == 0)
                {
                    to.Shutdown(SocketShutdown.Send);
                    return;
                }
                if (link.Stalled)
                    await Task.Delay(Timeout.Infinite, link.Cancel.Token);
                int offset = 0;
                if (!struck && fault != null && fault.Direction == direction && carried + n >= fault.AtByte)
                {
                    struck = true;
                    int before = (int)(fault.AtByte - carried);
                    await SendAll(to, buffer.AsMemory(0, before), link);
                    Interlocked.Increment(ref faultsApplied);
                    switch (fault.Kind)
                    {
                        case FaultKind.Cut:
                            link.Close();
                            return;
                        case FaultKind.Stall:
                            link.Stalled = true;
                            await Task.Delay(Timeout.Infinite, link.Cancel.Token);
                            return;
                        case FaultKind.Inject:
                            await SendAll(to, fault.Bytes ?? [], link);
                            break;
                        case FaultKind.Pause:
                            await resumed.Task.WaitAsync(link.Cancel.Token);
                            break;
                        case FaultKind.Reset:
                            link.Reset();
                            return;
                    }
                    offset = before;
                }
                await SendAll(to, buffer.AsMemory(offset, n - offset), link);
                carried += n;
            }
        }
        catch (Exception) when (link.Cancel.IsCancellationRequested)
        {
        }
        catch (SocketException)
        {
            link.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private static async Task SendAll(Socket to, ReadOnlyMemory<byte> bytes, Link link)
    {
        while (bytes.Length > 0)
        {
            int sent = await to.SendAsync(bytes, SocketFlags.None, link.Cancel.Token);
            bytes = bytes[sent..];
        }
    }

    private sealed class Link(Socket client, Socket server, CancellationTokenSource cancel, FaultProxy owner)
    {
        public CancellationTokenSource Cancel { get; } = cancel;

        public volatile bool Stalled;

        /// <summary>Closes both ends so that each peer sees a reset.</summary>
        public void Reset()
        {
            foreach (var socket in new[] { client, server })
            {
                try
                {
                    socket.LingerState = new LingerOption(true, 0);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                }
            }
            Close();
        }

        public void Close()
        {
            try
            {
                Cancel.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }
            client.Dispose();
            server.Dispose();
            lock (owner.open)
            {
                owner.open.Remove(client);
                owner.open.Remove(server);
            }
        }
    }
}
