/*
 * Starts a server as a child process, loads it over raw sockets and prints its resident memory as
 * the operating system reports it. Run does this twice, each time with a fresh ServerProcess, so
 * the second load starts from a new process and data folder. Connect performs the HTTP upgrade by
 * hand, after which requests go out as encoded frames and ReadFrame takes in an answer where the
 * scenario wants one. ServerProcess owns the child: StartAsync waits for its announced port,
 * SettledMegabytes polls until growth stops, and DisposeAsync kills it and removes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Protocol;

namespace Golf.Benchmarks;

/// <summary>
/// The local server's resident memory measured from outside, in its own process, under the two loads
/// that once made it grow: one session that sends 3,000 model requests and never reads, and 200
/// sessions that each ask for the model once and stay connected. Run with
/// <c>-- server-memory [path/to/Golf.Server.dll]</c> (another build's server compares the two).
/// Resident memory depends on the collector and on the machine's other load: read it as a size, not
/// to the megabyte.
/// </summary>
internal static class ServerMemoryProbe
{
    private const string Upgrade = "GET / HTTP/1.1\r\nhost: localhost\r\nconnection: upgrade\r\nupgrade: carafe\r\n\r\n";

    public static async Task<int> Run(string[] args)
    {
        // args[0] is the command word itself, so the optional server path is args[1]; without it
        // the dll beside this program is used.
        string server = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "Golf.Server.dll");
        MessageCodeMap.Init(GolfMessagesReflection.Descriptor);
        int modelRequest = MessageCodeMap.GetMessageCode(typeof(ModelRequest));
        Console.WriteLine($"server: {server}");

        await using (var unread = await ServerProcess.StartAsync(server))
        {
            Console.WriteLine($"idle: {unread.ResidentMegabytes():0} MB");
            using var socket = await Connect(unread.Port);
            // Nothing is received on this socket, so the answers pile up between server and
            // client. The 36 KB printed below is 3,000 frames of 12 bytes, each with an empty
            // payload.
            for (int i = 1; i <= 3000; i++)
                await socket.SendAsync(FrameCodec.Encode(new Frame(modelRequest, i, i, [])));
            Console.WriteLine($"3,000 model requests never read, 36 KB sent: {await unread.SettledMegabytes():0} MB");
        }

        await using (var many = await ServerProcess.StartAsync(server))
        {
            var sockets = new List<Socket>();
            for (int i = 0; i < 200; i++)
            {
                var socket = await Connect(many.Port);
                // Kept in a list so the sessions stay open until the memory has been read.
                sockets.Add(socket);
                await socket.SendAsync(FrameCodec.Encode(new Frame(modelRequest, 1, 1, [])));
                await ReadFrame(socket);
            }
            Console.WriteLine($"200 sessions, each answered the model once: {await many.SettledMegabytes():0} MB");
            foreach (var socket in sockets)
                socket.Dispose();
        }
        return 0;
    }

    private static async Task<Socket> Connect(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(Upgrade));
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line that ends the response head, so no byte of
        // a following frame is consumed here and lost to ReadFrame.
        while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
        {
            if (await socket.ReceiveAsync(one) == 0)
                throw new IOException("the server closed the connection during the upgrade");
            head.Add(one[0]);
        }
        if (!Encoding.ASCII.GetString(head.ToArray()).StartsWith("HTTP/1.1 101", StringComparison.Ordinal))
            throw new IOException("the server refused the upgrade: " + Encoding.ASCII.GetString(head.ToArray()));
        return socket;
    }

    private static async Task ReadFrame(Socket socket)
    {
        var header = new byte[FrameCodec.FIXED_LENGTH];
        await ReadExactly(socket, header);
        // The top 20 bits of the first header word hold the frame's total length, header included.
        // A word of 0x0002C000 gives 44, of which FIXED_LENGTH bytes are already read. The cast to
        // uint keeps the shift from dragging in a sign bit.
        int total = (int)((uint)FrameCodec.GetBytes(header, 0) >> 12);
        await ReadExactly(socket, new byte[total - FrameCodec.FIXED_LENGTH]);
    }

    private static async Task ReadExactly(Socket socket, Memory<byte> into)
    {
        while (into.Length > 0)
        {
            // A receive may return fewer bytes than asked for, so the remaining slice shrinks
            // until it is empty; zero bytes means the peer has closed. An empty buffer returns at
            // once.
            int n = await socket.ReceiveAsync(into);
            if (n == 0)
                throw new IOException("the server closed the connection");
            into = into[n..];
        }
    }

    /// <summary>A server process on a free loopback port with a data folder of its own.</summary>
    private sealed class ServerProcess : IAsyncDisposable
    {
        private readonly Process process;
        private readonly string data;

        private ServerProcess(Process process, string data, int port)
        {
            this.process = process;
            this.data = data;
            Port = port;
        }

        public int Port { get; }

        public static async Task<ServerProcess> StartAsync(string dll)
        {
            string data = Path.Combine(Path.GetTempPath(), "golf-server-memory-" + Guid.NewGuid().ToString("N"));
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Port 0 lets the system choose a free port, which is then parsed from the line the
            // server prints once it listens.
            foreach (string arg in new[] { dll, "--port", "0", "--data", data })
                info.ArgumentList.Add(arg);
            var process = Process.Start(info)!;
            process.ErrorDataReceived += (_, _) => { };
            // Standard error is redirected, so it has to be drained: a full pipe would block the
            // server. The empty handler discards the text.
            process.BeginErrorReadLine();
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                const string Listening = "listening on 127.0.0.1:";
                if (line.StartsWith(Listening, StringComparison.Ordinal))
                {
                    var started = new ServerProcess(process, data, int.Parse(line[Listening.Length..], System.Globalization.CultureInfo.InvariantCulture));
                    // Gives startup work two seconds to finish before the caller takes its idle
                    // reading.
                    await Task.Delay(2000);
                    return started;
                }
            }
            throw new IOException("the server ended before it listened");
        }

        public double ResidentMegabytes()
        {
            foreach (string line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                // The line looks like "VmRSS:   204800 kB"; the second field is in kilobytes, so
                // this example returns 200. The proc file system makes the probe depend on Linux.
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
            throw new IOException("no resident size for the server");
        }

        /// <summary>The resident size once it has stopped growing for three seconds (at most 60 s).</summary>
        public async Task<double> SettledMegabytes()
        {
            double last = ResidentMegabytes();
            int still = 0;
            for (int i = 0; i < 120 && still < 6; i++)
            {
                await Task.Delay(500);
                double now = ResidentMegabytes();
                // Growth of up to 1 MB between polls counts as still, and six such polls of 500 ms
                // in a row end the wait. From 100, a reading of 103 resets the count, and 103.5
                // after it counts as one. Since last keeps the maximum, the result is the highest
                // reading, not the final one.
                still = now > last + 1 ? 0 : still + 1;
                last = Math.Max(last, now);
            }
            return last;
        }

        public async ValueTask DisposeAsync()
        {
            process.Kill();
            // The process must be gone before its data folder is deleted, or it could still be
            // writing there.
            await process.WaitForExitAsync();
            process.Dispose();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
