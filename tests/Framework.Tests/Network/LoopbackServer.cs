/*
 * Gives the network tests a real HTTP endpoint on a free loopback port. The constructor starts the
 * listener before the accept loop, which runs on a background task, counts requests and answers or
 * holds them. Dispose closes the listener, which ends the pending accept, and waits up to five
 * seconds for the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Stoneleaf.Framework.Tests.Network;

/// <summary>An HTTP server on 127.0.0.1 that either answers 200 at once or holds every request unanswered.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keeps unanswered contexts referenced so that their requests stay open; the accept loop alone
    /// touches this list.
    /// </summary>
    private readonly List<HttpListenerContext> _held = [];
    private readonly Task _loop;
    private int _requests;

    public LoopbackServer(bool answer)
    {
        Answer = answer;
        Address = $"http://127.0.0.1:{FreePort()}/";
        _listener.Prefixes.Add(Address);
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string Address { get; }

    /// <summary>
    /// Read once as a request arrives, so switching it to true serves later requests but leaves
    /// held ones waiting.
    /// </summary>
    public volatile bool Answer;

    public int Requests => Volatile.Read(ref _requests);

    public void Dispose()
    {
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener was closed under a pending accept.
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port; the probe stops so that the listener can bind that
    /// number.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            if (Answer)
            {
                context.Response.StatusCode = 200;
                context.Response.Close();
            }
            else
            {
                _held.Add(context);
            }
        }
    }
}
