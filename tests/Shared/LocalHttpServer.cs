using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace TestSupport;

/// <summary>
/// A small HTTP server on 127.0.0.1 and a free port, started by a test. Each request goes to the handler; a
/// handler may hold a request until the server stops (a hung server). The server stops itself after
/// <see cref="Lifetime"/> at the latest, so a failed test never leaves it running.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(60);

    public sealed record Received(string Method, string PathAndQuery, Dictionary<string, string> Headers, string Body);

    public sealed class Reply
    {
        public int Status = 200;
        public string Body = "";
        public bool Hang;
        /// <summary>Sent without a Content-Length header.</summary>
        public bool Chunked;
        /// <summary>A chunked body that never ends: <see cref="Body"/> repeated until the client goes away.</summary>
        public bool Endless;
        public Dictionary<string, string> Headers = new();
    }

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Received, Reply> _handler;
    private readonly List<Received> _received = new();

    public int Port { get; }
    public string Origin => $"http://127.0.0.1:{Port}";

    public LocalHttpServer(Func<Received, Reply> handler)
    {
        _handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try
            {
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                Port = port;
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _stop.CancelAfter(Lifetime);
        _stop.Token.Register(() => { try { _listener.Stop(); } catch (ObjectDisposedException) { } });
        _ = Task.Run(AcceptLoop);
    }

    public IReadOnlyList<Received> Requests
    {
        get { lock (_received) return _received.ToList(); }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string? key in ctx.Request.Headers.AllKeys)
                if (key is not null) headers[key] = ctx.Request.Headers[key] ?? "";
            var received = new Received(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, headers, body);
            lock (_received) _received.Add(received);
            var reply = _handler(received);
            if (reply.Hang)
            {
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                ctx.Response.Abort();
                return;
            }
            ctx.Response.StatusCode = reply.Status;
            foreach (var (k, v) in reply.Headers) ctx.Response.Headers[k] = v;
            var bytes = Encoding.UTF8.GetBytes(reply.Body);
            if (reply.Endless)
            {
                ctx.Response.SendChunked = true;
                if (bytes.Length == 0) bytes = new byte[4096];
                // at most a minute of writing: the client stopping is the normal end
                while (!_stop.IsCancellationRequested) await ctx.Response.OutputStream.WriteAsync(bytes, _stop.Token);
                return;
            }
            if (reply.Chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (HttpListenerException) { }
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        try { _listener.Close(); } catch (ObjectDisposedException) { }
        _stop.Dispose();
    }
}

/// <summary>Steps a host until a condition holds, letting real I/O progress between frames; bounded by a frame count.</summary>
public static class Pump
{
    public static bool Until(EngineHost host, Func<bool> condition, int maxFrames = 20000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            host.Step(1f / 60f);
            Thread.Sleep(1);
        }
        return condition();
    }
}
