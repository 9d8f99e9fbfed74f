/*
 * Fetches the text behind an http or https address and returns a WebResponse for a rejected
 * address, a timeout or a failed connection as well as for an answer. Callers go through
 * IWebRequests. HttpWebRequests sends its requests through one HttpClient, which lives until
 * Dispose.
 */
using System.Net.Http;

namespace Dornak.Platform.Services;

/// <summary>The answer of a plain GET: success flag, status, body text, response headers (lower-case names) and error text.</summary>
public sealed record WebResponse(bool Success, int StatusCode, string Text, IReadOnlyDictionary<string, string> Headers, string? Error);

public interface IWebRequests
{
    /// <summary>A plain GET; never throws: failures come back with <see cref="WebResponse.Success"/> false.
    /// Awaited on the main thread, the continuation runs on the main thread.</summary>
    Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null);
}

public sealed class HttpWebRequests : IWebRequests, IDisposable
{
    /// <summary>
    /// One client for all requests lets connections be reused; retiring them after two minutes lets
    /// a long-running process notice changed DNS entries.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = true, PooledConnectionLifetime = TimeSpan.FromMinutes(2) });

    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public async Task<WebResponse> GetAsync(string url, TimeSpan? timeout = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return new WebResponse(false, 0, "", new Dictionary<string, string>(), "not an http address");
        // One token bounds both the request and the body read. HttpClient's own 100-second default
        // still applies, so a longer timeout does not extend the wait.
        using var cts = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try
        {
            using var response = await _client.GetAsync(uri, cts.Token).ConfigureAwait(true);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(true);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            // Content headers such as Content-Type sit in a separate collection, so both are
            // merged into one dictionary.
            foreach (var h in response.Content.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            var ok = response.IsSuccessStatusCode;
            // A 404 still carries its status, body and headers with Success false, whereas the
            // failures caught below report status 0.
            return new WebResponse(ok, (int)response.StatusCode, text, headers, ok ? null : response.ReasonPhrase);
        }
        catch (OperationCanceledException)
        {
            return new WebResponse(false, 0, "", new Dictionary<string, string>(), "timed out");
        }
        catch (HttpRequestException e)
        {
            return new WebResponse(false, 0, "", new Dictionary<string, string>(), e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
