/*
 * Fetches the lookup's answer as text, with null meaning that GameSettings.FetchData falls back to
 * deviceRegion. RequestAsync checks the address first, then reads the body in chunks under one
 * deadline and one size cap. A bad status, an oversized body or a timeout ends in Failed, which
 * logs the reason and returns null.
 */
using Platform.Core;

namespace Kestrune.Common;

/// <summary>
/// One HTTPS GET to the vendor's region lookup, with a timeout and a size cap since the answer is outside
/// input; the device region comes from the platform.
/// </summary>
public sealed class HttpRegionLookup : IRegionLookup
{
    static readonly HttpClient s_http = new();

    readonly string _address;

    public HttpRegionLookup(string address) => _address = address ?? "";

    public TimeSpan timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The answer is one small JSON object; anything larger is refused.</summary>
    public int maxBytes { get; init; } = 64 * 1024;

    public string deviceRegion => Application.deviceRegion;

    public async Task<string?> RequestAsync(CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(_address))
        {
            Log.Info("Region lookup: no address is set; using the device region.");
            return null;
        }
        if (!Uri.TryCreate(_address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning($"Region lookup: \"{_address}\" is not an absolute https address; using the device region.");
            return null;
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        // The same token goes into the request and each read, so the limit covers headers and body
        // together.
        limit.CancelAfter(timeout);
        try
        {
            // Returns once the headers are in, so the size checks run before the body is buffered.
            using var response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, limit.Token);
            if (!response.IsSuccessStatusCode)
                return Failed($"the server answered {(int)response.StatusCode}");
            // Without a stated length this compares null and is false; the loop below then does
            // the counting.
            if (response.Content.Headers.ContentLength > maxBytes)
                return Failed($"the answer is larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token);
            var buffer = new MemoryStream();
            var chunk = new byte[4096];
            int read;
            while ((read = await stream.ReadAsync(chunk, limit.Token)) > 0)
            {
                // Checked before storing: at 65536, a body of exactly that size passes and one
                // more byte is refused.
                if (buffer.Length + read > maxBytes) return Failed($"the answer is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // A cancellation by the caller skips this handler and reaches the caller as an
            // exception.
            return Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return Failed(e.Message);
        }
    }

    static string? Failed(string reason)
    {
        Log.Warning($"Region lookup failed: {reason}; using the device region.");
        return null;
    }
}
