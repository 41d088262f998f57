using System.Net.Http.Headers;
using System.Text;
using Wrekko.Engine.Hosting;

namespace Wrekko.Game.Platform;

/// <summary>
/// The publisher layer's HTTP: only absolute http/https addresses, a timeout and a size cap on answers. Work runs on
/// the thread pool; callers queue the results back to the main thread themselves.
/// </summary>
public static class ServiceHttp
{
    // each engine's own clients, so a test's fake handler answers only that test's requests
    private static readonly EngineLocal<HttpClient?> ClientLocal = new();
    private static readonly EngineLocal<HttpClient?> NoRedirectLocal = new();

    /// <summary>The engine's client; tests put one over their own handler.</summary>
    public static HttpClient Client
    {
        get => ClientLocal.Value ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        set => ClientLocal.Value = value;
    }

    /// <summary>Drops a client that a test put in.</summary>
    internal static void ResetClient() { ClientLocal.Value = null; NoRedirectLocal.Value = null; }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    /// <summary>
    /// True for an address the game may follow for its configuration and its analytics: https anywhere, plain http
    /// only to this computer (a local test service). Over plain http to elsewhere anyone on the way could rewrite the
    /// answer, and with it where the next events go.
    /// </summary>
    public static bool TryParseSecure(string? url, out Uri uri)
    {
        if (!TryParse(url, out uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps || IsThisComputer(uri)) return true;
        uri = null!;
        return false;
    }

    private static bool IsThisComputer(Uri uri)
    {
        if (uri.IsLoopback) return true;
        var host = uri.IdnHost;
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>GETs a text; throws on a bad status, a timeout or an answer over <paramref name="maxBytes"/>.</summary>
    public static async Task<string> GetTextAsync(Uri uri, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await ReadBoundedAsync(response, maxBytes, cts.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// POSTs a JSON body and reads the answer whatever its status; throws on a timeout, a network error or an answer
    /// over <paramref name="maxBytes"/>. Redirects are not followed.
    /// </summary>
    public static Task<ServiceAnswer> SendJsonAsync(Uri uri, string json, TimeSpan timeout, long maxBytes, CancellationToken cancel = default) =>
        SendJsonAsync(NoRedirectClient, uri, json, timeout, maxBytes, cancel);

    /// <summary>The same through a client taken on the main thread, for work that starts on another thread.</summary>
    public static async Task<ServiceAnswer> SendJsonAsync(HttpClient client, Uri uri, string json, TimeSpan timeout, long maxBytes, CancellationToken cancel = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        using var content = new StringContent(json, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        return new ServiceAnswer((int)response.StatusCode, await ReadBoundedAsync(response, maxBytes, cts.Token).ConfigureAwait(false));
    }

    /// <summary>The answer's body as text, refused as soon as it is (or says it will be) over <paramref name="maxBytes"/>.</summary>
    private static async Task<string> ReadBoundedAsync(HttpResponseMessage response, long maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            throw new InvalidDataException($"answer of {declared} bytes is over the {maxBytes}-byte limit");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new InvalidDataException($"answer is over the {maxBytes}-byte limit");
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The client for the publisher service's own endpoints; tests put one over their own handler.</summary>
    public static HttpClient NoRedirectClient
    {
        get => NoRedirectLocal.Value ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(5) }) { Timeout = Timeout.InfiniteTimeSpan };
        set => NoRedirectLocal.Value = value;
    }

    /// <summary>POSTs a JSON body; throws on a bad status or a timeout.</summary>
    public static async Task PostJsonAsync(Uri uri, string json, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        using var content = new StringContent(json, Encoding.UTF8);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        using var response = await Client.PostAsync(uri, content, cts.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
    }
}
