namespace Stoneleaf.Modules.Network;

/// <summary>One plain web request to the probe address, polled each frame until it completes; disposing it abandons it.</summary>
/// <remarks>No cookies and no credentials are sent; any reply with a success status counts, any failure does not.</remarks>
internal sealed class ProbeRequest : IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        Credentials = null,
        PreAuthenticate = false,
        AllowAutoRedirect = true,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancellation = new();
    private readonly Task<bool> _result;

    public ProbeRequest(Uri address, TimeSpan timeout)
    {
        _cancellation.CancelAfter(timeout);
        _result = SendAsync(address, _cancellation);
    }

    public bool IsCompleted => _result.IsCompleted;

    /// <summary>True once the request has completed with a success status.</summary>
    public bool Succeeded => _result.IsCompletedSuccessfully && _result.Result;

    public void Dispose()
    {
        try
        {
            _cancellation.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The request already finished and released its cancellation source.
        }
    }

    private static async Task<bool> SendAsync(Uri address, CancellationTokenSource cancellation)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation.Token);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            // An unreachable network is an expected outcome, reported through the status rather than the log.
            return false;
        }
        finally
        {
            cancellation.Dispose();
        }
    }
}
