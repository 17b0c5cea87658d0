/*
 * Sends remote function calls through one HttpClient, which lives until Dispose. CallAsync returns
 * the body of a successful answer; a failed connection, a timeout or an error status becomes a
 * FunctionsException, with ReadError translating the error body. Cancellation by the caller is not
 * translated and surfaces as the usual cancellation exception.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Ondravel.Services.Functions;

/// <summary>
/// The game server over HTTP (the App's "--server URL"): each call is <c>POST {url}/functions/{name}</c> with the
/// Base64 text as the body; a 200 carries the answer's Base64 text, any other status a JSON error
/// <c>{"code": "...", "message": "..."}</c>, which becomes a <see cref="FunctionsException"/> with that code.
/// </summary>
public sealed class HttpCloudFunctions : ICloudFunctions, IDisposable
{
    private readonly HttpClient _client;

    public HttpCloudFunctions(Uri baseUrl, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        if (baseUrl.Scheme != Uri.UriSchemeHttp && baseUrl.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException("the server address must be an http or https URL", nameof(baseUrl));
        _client = handler is null ? new HttpClient() : new HttpClient(handler);
        _client.BaseAddress = new Uri(baseUrl.ToString().TrimEnd('/') + "/");
        _client.Timeout = TimeSpan.FromSeconds(30);
    }

    public async Task<string> CallAsync(string name, string base64Argument, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(base64Argument);
        using var content = new StringContent(base64Argument, Encoding.ASCII);
        content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        HttpResponseMessage response;
        try
        {
            // Escaping keeps the name a single path segment: "a/b" is sent as "a%2Fb".
            response = await _client.PostAsync("functions/" + Uri.EscapeDataString(name), content, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new FunctionsException(FunctionsErrorCode.Unavailable, "the game server cannot be reached", e);
        }
        catch (TaskCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            // HttpClient reports its own timeout as a cancelled task too; the filter tells it
            // apart by the caller's token not being cancelled.
            throw new FunctionsException(FunctionsErrorCode.DeadlineExceeded, "the game server did not answer in time", e);
        }
        using (response)
        {
            string body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            // Accepts any status from 200 to 299.
            if (response.IsSuccessStatusCode)
                return body;
            throw ReadError((int)response.StatusCode, body);
        }
    }

    /// <summary>
    /// Also disposes a handler given to the constructor, since the client owns it.
    /// </summary>
    public void Dispose() => _client.Dispose();

    /// <summary>The error a non-200 answer carries; a body that is no error record still gives its status.</summary>
    public static FunctionsException ReadError(int status, string body)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            JsonElement root = document.RootElement;
            // The name must match in case: "NotFound" is accepted, "notfound" is not. TryParse
            // also takes numbers, so "5" gives NotFound, while "99" parses but is rejected by
            // IsDefined.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("code", out JsonElement code) && code.ValueKind == JsonValueKind.String
                && Enum.TryParse(code.GetString(), ignoreCase: false, out FunctionsErrorCode errorCode)
                && Enum.IsDefined(errorCode))
            {
                string message = root.TryGetProperty("message", out JsonElement text) && text.ValueKind == JsonValueKind.String
                    ? text.GetString() ?? ""
                    : "";
                return new FunctionsException(errorCode, message);
            }
        }
        catch (JsonException)
        {
        }
        // Reached when the body is not JSON or has no usable code; an HTML page sent with status
        // 502 ends as Unknown, "the game server answered HTTP 502".
        return new FunctionsException(FunctionsErrorCode.Unknown, "the game server answered HTTP " + status);
    }
}
