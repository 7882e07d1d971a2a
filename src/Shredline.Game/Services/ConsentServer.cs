/*
 * Asks the consent server whether a user must be shown the consent question, and posts the user's
 * choices back. CheckAsync builds the path, reads a size-limited body and hands it to ParseCheck;
 * SaveAsync takes text of the kind SaveJson makes and wraps it with SaveBody. Both requests share
 * one pattern: no endpoint means failure before any network use, a cancellation source made per
 * call enforces Timeout, and the network errors they catch become a failure result or false. The
 * instance keeps no state between calls beyond its endpoint, timeout and client.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Shredline.Game.Services;

/// <summary>
/// The publisher's consent server over HTTP: the check (a GET) and the reply (a POST). Every request
/// ends within the timeout; an answer larger than <see cref="MaxResponseBytes"/>, an error status or
/// an answer that is not a JSON object is a failure. Path segments are escaped, and nothing but the
/// user id, the app id and the consent lists is sent.
/// </summary>
public sealed class ConsentServer
{
    /// <summary>
    /// This is 65,536 bytes; a body of exactly that size still passes, since both checks use
    /// "greater than".
    /// </summary>
    public const int MaxResponseBytes = 64 * 1024;
    public const string CheckPathStart = "/rest/consent/user/required/";
    public const string SavePath = "/rest/consent/saveuser";
    public const string SaveContentType = "application/vnd.custom-type";

    /// <summary>
    /// One client serves all instances that are given none, so connections can be reused. Its own
    /// timeout is off because each request carries a cancellation token that ends after the
    /// instance's Timeout.
    /// </summary>
    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    private readonly HttpClient client;

    /// <param name="endpoint">The server's base address; null makes every request fail at once.</param>
    public ConsentServer(Uri? endpoint, TimeSpan timeout, HttpClient? client = null)
    {
        Endpoint = endpoint;
        // Zero and negative spans become 10 seconds, and that includes the framework's infinite
        // span of -1 ms, so a request cannot be set to wait for ever.
        Timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(10);
        this.client = client ?? SharedClient.Value;
    }

    public Uri? Endpoint { get; }

    public TimeSpan Timeout { get; }

    /// <summary>The check's path: each segment escaped.</summary>
    public static string CheckPath(string appId, string userId) =>
        CheckPathStart + Uri.EscapeDataString(appId ?? "") + "/" + Uri.EscapeDataString(userId ?? "");

    /// <summary>The reply's JSON text, its members in the server's order.</summary>
    public static string SaveJson(string userId, string appId, IReadOnlyList<string> consentIds, IReadOnlyList<string> notAgreed)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, because disposing it flushes the
        // last bytes; hence the inner block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("userID", userId ?? "");
            w.WriteString("appID", appId ?? "");
            WriteList(w, "consentIDs", consentIds);
            w.WriteStartArray("removedIDs");
            w.WriteEndArray();
            // Holds both lists, agreed ids first: consentIds [a, b] with notAgreed [c] gives [a,
            // b, c]. Neither list may be null.
            w.WriteStartArray("changedIDs");
            foreach (var id in consentIds) w.WriteStringValue(id);
            foreach (var id in notAgreed) w.WriteStringValue(id);
            w.WriteEndArray();
            WriteList(w, "notAgreed", notAgreed);
            w.WriteBoolean("acceptedPrivacyPolicy", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);

        static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<string> ids)
        {
            w.WriteStartArray(name);
            foreach (var id in ids) w.WriteStringValue(id);
            w.WriteEndArray();
        }
    }

    /// <summary>The reply's body: form data with the single field "data".</summary>
    public static string SaveBody(string json) => "data=" + Uri.EscapeDataString(json);

    /// <summary>Reads the check's answer: yes when obj.askForConsent, as text and upper-cased, is "TRUE".</summary>
    public static ConsentCheckResult ParseCheck(string text)
    {
        try
        {
            // Nesting deeper than 16 levels raises JsonException, so it ends in the same failure
            // as malformed text.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return ConsentCheckResult.Failure("the answer is not a JSON object");
            // A JSON object that lacks "obj" or "askForConsent" is a valid answer meaning no, not
            // a failure.
            if (!doc.RootElement.TryGetProperty("obj", out var obj) || obj.ValueKind != JsonValueKind.Object) return ConsentCheckResult.Answer(false);
            if (!obj.TryGetProperty("askForConsent", out var ask)) return ConsentCheckResult.Answer(false);
            // Brings the value to text so that the boolean true and the strings "true" or "TRUE"
            // all count as yes. A number keeps its raw text, so 1 becomes "1" and means no.
            string asText = ask.ValueKind switch
            {
                JsonValueKind.String => ask.GetString() ?? "",
                JsonValueKind.True => "True",
                JsonValueKind.False => "False",
                _ => ask.GetRawText(),
            };
            return ConsentCheckResult.Answer(asText.ToUpperInvariant() == "TRUE");
        }
        catch (JsonException e)
        {
            return ConsentCheckResult.Failure($"the answer is not JSON: {e.Message}");
        }
    }

    public async Task<ConsentCheckResult> CheckAsync(string appId, string userId)
    {
        if (Endpoint is null) return ConsentCheckResult.Failure("no consent server is set");
        var address = Address(CheckPath(appId, userId));
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            // Returns once the headers are in, so the status and declared length are judged before
            // the body is downloaded. The same token also covers the body read below.
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return ConsentCheckResult.Failure($"{address} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            // Refuses early when the server declares its length. A chunked answer may declare
            // none, so ReadLimitedAsync counts the bytes as well.
            if (response.Content.Headers.ContentLength is long length && length > MaxResponseBytes)
                return ConsentCheckResult.Failure($"{address} answered {length} bytes, more than {MaxResponseBytes}");
            string body = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
            return ParseCheck(body);
        }
        catch (OperationCanceledException)
        {
            return ConsentCheckResult.Failure($"{address} did not answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or InvalidDataException)
        {
            return ConsentCheckResult.Failure($"{address}: {e.Message}");
        }
    }

    /// <summary>Sends the reply; the answer is not read. True when the server took it.</summary>
    public async Task<bool> SaveAsync(string json)
    {
        if (Endpoint is null)
        {
            Log.Info("Consent reply not sent: no consent server is set.");
            return false;
        }
        var address = Address(SavePath);
        using var cts = new CancellationTokenSource(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address);
            // ByteArrayContent brings no content type of its own, so the header added next is the
            // only one.
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(SaveBody(json)));
            content.Headers.TryAddWithoutValidation("content-type", SaveContentType);
            request.Content = content;
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            // An error status is logged and returned as false; it raises no exception here.
            if (!response.IsSuccessStatusCode) Log.Info($"Consent reply: {address} answered {(int)response.StatusCode}.");
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException)
        {
            Log.Info($"Consent reply not sent to {address}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Trimming the slash avoids a double one and keeps any base path: a base ending in "/api/"
    /// gives "/api/rest/consent/saveuser". Endpoint must be non-null, which callers check first,
    /// and absolute.
    /// </summary>
    private Uri Address(string path) => new(Endpoint!.AbsoluteUri.TrimEnd('/') + path, UriKind.Absolute);

    private static async Task<string> ReadLimitedAsync(HttpContent content, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[8 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never holds more than the limit: with 60,000
            // bytes stored, a chunk of 6,000 would make 66,000 and is refused. CheckAsync turns
            // the exception into a failure.
            if (buffer.Length + read > MaxResponseBytes) throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        // GetBuffer gives the backing array without a copy, and it can be longer than the data, so
        // the length must be passed.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
