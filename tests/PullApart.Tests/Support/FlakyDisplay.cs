using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace PullApart.Tests.Support;

/// <summary>
/// An X display that lets its first <c>admitted</c> connections through to the real display and refuses the rest:
/// a display that a first check can open and that is gone a moment later, as a busy or dying X server behaves.
/// Connections are handed on with the real display's authorization cookie, so it works under xvfb-run too. The
/// refused connections are closed, or taken and never answered (<see cref="Refusal.Unanswered"/>), as a stopped or
/// wedged server does.
/// </summary>
public sealed class FlakyDisplay : IDisposable
{
    readonly Socket listener;
    readonly string realSocket;
    readonly byte[]? cookie;
    readonly List<Socket> open = new();
    readonly CancellationTokenSource stop = new();
    readonly Refusal refusal;
    int admitted;

    public enum Refusal { Closed, Unanswered }

    /// <summary>Connections to the real display tried for one admitted client: Xvfb reached by many clients at once resets a few.</summary>
    const int ServerAttempts = 3;

    public string Name { get; }

    FlakyDisplay(Socket listener, int number, string realSocket, byte[]? cookie, int admit, Refusal refusal)
    {
        this.refusal = refusal;
        this.listener = listener;
        this.realSocket = realSocket;
        this.cookie = cookie;
        admitted = admit;
        Name = $":{number}";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>Null when the real display is not a local X display this can reach (then the test has nothing to check).</summary>
    public static FlakyDisplay? Start(int admit, out string whyNot, Refusal refusal = Refusal.Closed)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        whyNot = $"DISPLAY \"{display}\" is not a local display number";
        if (display is null || !display.StartsWith(':')) return null;
        var number = display[1..].Split('.')[0];
        var realSocket = $"/tmp/.X11-unix/X{number}";
        whyNot = $"the display's socket {realSocket} is not there";
        if (!File.Exists(realSocket)) return null;
        whyNot = "no free display number to listen on";
        byte[]? cookie = ReadCookie(number);
        for (int candidate = 600 + Random.Shared.Next(300), tries = 0; tries < 50; tries++, candidate++)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                // The abstract name X clients try first on Linux; no file is left behind.
                socket.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{candidate}"));
                socket.Listen(8);
                return new FlakyDisplay(socket, candidate, realSocket, cookie, admit, refusal);
            }
            catch (SocketException e)
            {
                socket.Dispose();
                whyNot = $"no display number to listen on ({e.SocketErrorCode}: {e.Message})";
            }
        }
        return null;
    }

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptAsync(stop.Token);
                lock (open) open.Add(client);
                if (Interlocked.Decrement(ref admitted) < 0)
                {
                    if (refusal == Refusal.Closed) client.Dispose();
                    continue; // an unanswered connection stays open until the display is disposed
                }
                _ = Task.Run(() => Forward(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Hands one admitted connection on to the real display. Whatever goes wrong, the client's connection is closed
    /// at the end: a client left waiting on a connection nobody answers would hang (as it would on a wedged server).
    /// </summary>
    async Task Forward(Socket client)
    {
        Socket? server = null;
        try
        {
            var setup = await RewriteSetup(client);
            var reply = new byte[65536];
            for (int attempt = 1; ; attempt++)
            {
                server?.Dispose();
                server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                lock (open) open.Add(server);
                int got = 0;
                try
                {
                    await server.ConnectAsync(new UnixDomainSocketEndPoint(realSocket));
                    await server.SendAsync(setup);
                    got = await server.ReceiveAsync(reply);
                }
                catch (SocketException) when (attempt < ServerAttempts) { }
                if (got > 0)
                {
                    await client.SendAsync(reply.AsMemory(0, got));
                    break;
                }
                // The real display dropped the connection before it answered: ask it again, as the client would.
                if (attempt >= ServerAttempts) return;
                await Task.Delay(100 * attempt);
            }
            await Task.WhenAny(Pump(client, server), Pump(server, client));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
        finally
        {
            client.Dispose();
            server?.Dispose();
        }
    }

    /// <summary>The client's connection set-up request, with the real display's cookie in place of what it sent.</summary>
    async Task<byte[]> RewriteSetup(Socket client)
    {
        var head = await ReadExactly(client, 12);
        bool little = head[0] == (byte)'l';
        int nameLength = little ? BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(6)) : BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(6));
        int dataLength = little ? BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(8)) : BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(8));
        await ReadExactly(client, Pad(nameLength) + Pad(dataLength));
        var name = cookie is null ? Array.Empty<byte>() : Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1");
        var data = cookie ?? Array.Empty<byte>();
        var setup = new byte[12 + Pad(name.Length) + Pad(data.Length)];
        head.AsSpan(0, 6).CopyTo(setup);
        if (little)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(6), (ushort)name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(setup.AsSpan(8), (ushort)data.Length);
        }
        else
        {
            BinaryPrimitives.WriteUInt16BigEndian(setup.AsSpan(6), (ushort)name.Length);
            BinaryPrimitives.WriteUInt16BigEndian(setup.AsSpan(8), (ushort)data.Length);
        }
        name.CopyTo(setup, 12);
        data.CopyTo(setup, 12 + Pad(name.Length));
        return setup;
    }

    static int Pad(int n) => (n + 3) & ~3;

    static async Task<byte[]> ReadExactly(Socket socket, int count)
    {
        var buffer = new byte[count];
        for (int got = 0; got < count;)
        {
            int n = await socket.ReceiveAsync(buffer.AsMemory(got));
            if (n == 0) throw new IOException("the client closed the connection during set-up");
            got += n;
        }
        return buffer;
    }

    static async Task Pump(Socket from, Socket to)
    {
        var buffer = new byte[65536];
        while (true)
        {
            int n = await from.ReceiveAsync(buffer);
            if (n == 0) break;
            await to.SendAsync(buffer.AsMemory(0, n));
        }
        to.Shutdown(SocketShutdown.Send);
    }

    /// <summary>The MIT cookie for the display number in the authority file (entries: family, address, number, name, data; big-endian lengths).</summary>
    static byte[]? ReadCookie(string number)
    {
        var path = Environment.GetEnvironmentVariable("XAUTHORITY")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        int at = 0;
        byte[]? Field()
        {
            if (at + 2 > bytes.Length) return null;
            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            if (at + 2 + length > bytes.Length) return null;
            var field = bytes.AsSpan(at + 2, length).ToArray();
            at += 2 + length;
            return field;
        }
        while (at + 2 <= bytes.Length)
        {
            at += 2; // family
            if (Field() is null || Field() is not { } display || Field() is not { } name || Field() is not { } data) return null;
            if (Encoding.ASCII.GetString(display) == number && Encoding.ASCII.GetString(name) == "MIT-MAGIC-COOKIE-1") return data;
        }
        return null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Dispose();
        lock (open) foreach (var socket in open) socket.Dispose();
    }
}
