/*
 * Gives tests a real HTTP peer on the loopback address, so that requests can be checked as they
 * were sent. The constructor starts listening and hands AcceptLoop to the thread pool; each
 * connection gets its own Serve task, which reads one request, stores it, asks the handler and
 * writes the answer. The request list is shared between these tasks and the test under a lock.
 * Dispose cancels the token that the server's waits share, which also ends hanging answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shredline.Tests.Services;

/// <summary>One request as it arrived on the wire.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the server answers: a status and a body, or no answer at all until the server stops.</summary>
internal sealed record LoopbackAnswer(int Status, byte[] Body, bool Hang = false, string ContentType = "application/json")
{
    public static LoopbackAnswer Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The status 0 never goes out, because Serve returns before writing when Hang is set.
    /// </summary>
    public static readonly LoopbackAnswer Hanging = new(0, Array.Empty<byte>(), Hang: true);
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 and a free port, for tests: it keeps every request byte for
/// byte and answers each with the handler's answer, closing the connection after it.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> requests = new();
    private readonly Func<ReceivedRequest, LoopbackAnswer> handler;

    public LoopbackHttpServer(Func<ReceivedRequest, LoopbackAnswer> handler)
    {
        this.handler = handler;
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start.
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Returns a copy made under the lock, so a test can go through it while connections add more.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Requests { get { lock (requests) return requests.ToArray(); } }

    /// <summary>A port on which nothing listens (taken and given back at once).</summary>
    public static string ClosedAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a hanging answer does not keep later connections from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, including the early returns and exceptions.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            // Reading the head one byte at a time stops exactly after the blank line and leaves
            // the body in the stream.
            var one = new byte[1];
            while (!EndsWithBlankLine(head))
            {
                // Zero bytes mean the client closed before its head was complete; such a
                // connection is not recorded.
                if (await stream.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
            var body = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                if (n == 0) break;
                read += n;
            }
            var request = new ReceivedRequest(first[0], first[1], headers, body);
            // Stored before the handler runs, so a request is counted even if its answer hangs.
            lock (requests) requests.Add(request);
            var answer = handler(request);
            if (answer.Hang)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var response = Encoding.ASCII.GetBytes(
                $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {answer.ContentType}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(response, stop.Token);
            await stream.WriteAsync(answer.Body, stop.Token);
        }
        catch (Exception)
        {
            // the test has finished or the client went away
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
