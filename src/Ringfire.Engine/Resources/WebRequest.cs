namespace Ringfire.Engine.Resources;

/// <summary>
/// An HTTP GET running off the main thread. Callers poll <see cref="IsDone"/> from a timed sequence, so the
/// result is always handled on the main thread.
/// </summary>
public sealed class WebRequest
{
    private static readonly HttpClient Shared = new() { Timeout = TimeSpan.FromSeconds(30) };
    private volatile bool _done;

    /// <summary>Fetches the bytes of an address; tests replace it so they never touch the network.</summary>
    public static Func<string, CancellationToken, Task<byte[]>> Transport { get; set; } = DefaultTransport;

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    public static WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(null, "unsupported address: " + url);
            return request;
        }
        _ = request.Run();
        return request;
    }

    private async Task Run()
    {
        try
        {
            var bytes = await Transport(Url, CancellationToken.None).ConfigureAwait(false);
            Finish(bytes, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            Finish(null, e.Message);
        }
    }

    private void Finish(byte[]? data, string? error)
    {
        Data = data ?? Array.Empty<byte>();
        Error = error;
        _done = true;
    }

    private static async Task<byte[]> DefaultTransport(string url, CancellationToken token)
    {
        using var response = await Shared.GetAsync(url, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
    }
}
