/*
 * Accepts connections on a loopback port chosen by the system and handles them on background
 * tasks. Loop hands each client to Serve, which reads the head, then the body, records the
 * request, waits out the delay and writes one reply before closing. Tests set the public reply
 * fields before they make a call, as Serve reads them only when it answers. The request list is
 * shared between those tasks and the test thread, and its lock is the list itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brambleport.Tests.Services;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the function API: records each request (method, path,
/// headers, body) and answers with the set status and body, optionally after a pause.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Port 0 makes the system pick a free port, so servers can run side by side. The real number
    /// is known only after Start, which the constructor calls.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    public readonly List<Request> requests = new();
    public int status = 200;
    public string body = "{}";
    public TimeSpan delay = TimeSpan.Zero;

    public LocalHttpServer()
    {
        listener.Start();
        _ = Task.Run(Loop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/prod/";

    public int Count { get { lock (requests) return requests.Count; } }

    async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener. Either makes the accept throw, and
            // that is how the loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Serving on a separate task keeps a delayed reply from blocking the next connection.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                // The head is read one byte at a time so that reading stops right after the blank
                // line and no byte of the body is lost.
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0) return;
                    head.Append((char)one[0]);
                }
                var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                var first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var l in lines.Skip(1))
                {
                    // Only the first colon splits name from value, so a Host value keeps the colon
                    // before its port.
                    int c = l.IndexOf(':');
                    headers[l[..c].Trim()] = l[(c + 1)..].Trim();
                }
                // A request without Content-Length is taken to have an empty body.
                int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
                var content = new byte[length];
                int read = 0;
                while (read < length) read += await stream.ReadAsync(content.AsMemory(read), stop.Token);
                // Recording comes before the delay, so a test can see that a request has arrived
                // while its answer is still held back.
                lock (requests) requests.Add(new Request(first[0], first[1], headers, Encoding.UTF8.GetString(content)));

                if (delay > TimeSpan.Zero) await Task.Delay(delay, stop.Token);
                var payload = Encoding.UTF8.GetBytes(body);
                // The length counts encoded bytes, not characters, and "Connection: close" means
                // one request per connection.
                var reply = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
                await stream.WriteAsync(payload, stop.Token);
            }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
