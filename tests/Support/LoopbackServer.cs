using System.Net;
using System.Net.Sockets;

namespace Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, for tests of the game's downloads. Each request is
/// answered by <see cref="Answer"/>: a status, a body, a delay before answering, and optionally a body cut
/// short (the connection is dropped after half of it). Counts the requests it was sent.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Reply(int Status, byte[] Body, TimeSpan Delay = default, bool Truncated = false)
    {
        public static Reply Text(string body, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(body));
    }

    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;
    int requests;

    /// <summary>The answer to every request; the path asked for is passed in.</summary>
    public Func<string, Reply> Answer { get; set; } = _ => new Reply(404, []);

    /// <summary>The base address, "http://127.0.0.1:PORT".</summary>
    public string BaseAddress { get; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>The paths asked for, in order.</summary>
    public List<string> Paths { get; } = [];

    public LoopbackServer()
    {
        int port = FreePort();
        BaseAddress = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        loop = Task.Run(Serve);
    }

    /// <summary>A port nothing listens on now (for a server that is down).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Respond(context));
        }
    }

    async Task Respond(HttpListenerContext context)
    {
        Interlocked.Increment(ref requests);
        string path = context.Request.Url?.AbsolutePath ?? "";
        lock (Paths) Paths.Add(path);
        var reply = Answer(path);
        try
        {
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, stop.Token).ConfigureAwait(false);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentLength64 = reply.Body.Length;
            if (reply.Truncated)
            {
                await context.Response.OutputStream.WriteAsync(reply.Body.AsMemory(0, reply.Body.Length / 2)).ConfigureAwait(false);
                await context.Response.OutputStream.FlushAsync().ConfigureAwait(false);
                context.Response.Abort();
                return;
            }
            await context.Response.OutputStream.WriteAsync(reply.Body).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception) when (stop.IsCancellationRequested) { context.Response.Abort(); }
        catch (HttpListenerException) { }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
