namespace Ringfire.Engine.Resources;

/// <summary>
/// An HTTP GET running off the main thread. Callers poll <see cref="IsDone"/> from a timed sequence, so the
/// result is always handled on the main thread.
/// </summary>
public sealed class WebRequest
{
    private static readonly HttpClient Shared = new() { Timeout = TimeSpan.FromSeconds(30) };
    private volatile bool _done;

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;

    /// <summary>Why the request failed, or null when it succeeded.</summary>
    public string? Error { get; private set; }
    public byte[] Data { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Data);

    /// <summary>Fetches the address the way the current world's platform fetches (<see cref="Platform.PlatformState.WebFetch"/>).</summary>
    public static WebRequest Get(string url) => Get(url, World.HasCurrent ? World.Current.Platform.WebFetch : FetchOverHttp);

    public static WebRequest Get(string url, Func<string, CancellationToken, Task<byte[]>> fetch)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(null, "unsupported address: " + url);
            return request;
        }
        _ = request.Run(fetch);
        return request;
    }

    private async Task Run(Func<string, CancellationToken, Task<byte[]>> fetch)
    {
        try
        {
            var bytes = await fetch(Url, CancellationToken.None).ConfigureAwait(false);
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

    /// <summary>The bytes at an address over HTTP(S); a status other than success is an error.</summary>
    public static async Task<byte[]> FetchOverHttp(string url, CancellationToken token)
    {
        using var response = await Shared.GetAsync(url, token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
    }
}
