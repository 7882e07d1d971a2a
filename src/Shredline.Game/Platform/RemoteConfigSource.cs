using System.Text.Json;

namespace Shredline.Game.Platform;

/// <summary>The outcome of one fetch of the remote configuration: the values, or why there are none.</summary>
public sealed class RemoteConfigFetchResult
{
    private RemoteConfigFetchResult(IReadOnlyDictionary<string, string>? values, string? error)
    {
        Values = values;
        Error = error;
    }

    /// <summary>The fetched values (key to text); null when the fetch failed.</summary>
    public IReadOnlyDictionary<string, string>? Values { get; }

    /// <summary>Why the fetch failed; null when it succeeded.</summary>
    public string? Error { get; }

    public bool Succeeded => Values is not null;

    public static RemoteConfigFetchResult Success(IReadOnlyDictionary<string, string> values) => new(values, null);

    public static RemoteConfigFetchResult Failure(string error) => new(null, error);
}

/// <summary>
/// Where the remote configuration comes from. A fetch runs off the main thread and always ends in a
/// result: a source that cannot be reached, answers too late or answers something that is not a JSON
/// object of texts reports a failure instead of throwing.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>Names the source in log lines.</summary>
    string Description { get; }

    Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation);
}

/// <summary>No source is set: every fetch fails at once, so nothing waits for it.</summary>
public sealed class NoRemoteConfigSource : IRemoteConfigSource
{
    public static readonly NoRemoteConfigSource Instance = new();

    private static readonly Task<RemoteConfigFetchResult> Failed =
        Task.FromResult(RemoteConfigFetchResult.Failure("no remote configuration source is set"));

    public string Description => "no source";

    public Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation) => Failed;
}

/// <summary>Fixed values, answered at once (tools and tests).</summary>
public sealed class FixedRemoteConfigSource(IReadOnlyDictionary<string, string> values) : IRemoteConfigSource
{
    public string Description => "fixed values";

    public Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation) =>
        Task.FromResult(RemoteConfigFetchResult.Success(new Dictionary<string, string>(values, StringComparer.Ordinal)));
}

/// <summary>Values from a JSON file (an object whose values are texts), read on a worker thread.</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    /// <summary>Files larger than this are not read (the limit holds while reading).</summary>
    public const int MaxFileBytes = 1 << 20;

    public string Path { get; } = path;

    public string Description => $"file '{Path}'";

    public Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation) => Task.Run(() =>
    {
        try
        {
            if (!File.Exists(Path)) return RemoteConfigFetchResult.Failure($"'{Path}' does not exist");
            byte[]? data = Shredline.Engine.Storage.RegularFile.TryReadAll(Path, MaxFileBytes, out string? problem);
            if (data is null) return RemoteConfigFetchResult.Failure($"'{Path}' {problem}");
            return RemoteConfigJson.Parse(new System.Text.UTF8Encoding(false).GetString(data).TrimStart('\uFEFF'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteConfigFetchResult.Failure($"cannot read '{Path}': {e.Message}");
        }
    }, CancellationToken.None);
}

/// <summary>
/// Values from an HTTP(S) address: a GET whose answer must be a JSON object of texts. The whole request,
/// the body included, must finish within the timeout.
/// </summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource
{
    /// <summary>Answers larger than this count as failures.</summary>
    public const int MaxResponseBytes = 1 << 20;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    });

    private readonly HttpMessageInvoker client;

    /// <param name="address">An absolute http or https address.</param>
    /// <param name="timeout">Longest time a fetch may take.</param>
    /// <param name="client">The client to send with (tests pass one over a fake handler); a shared one when null.</param>
    public HttpRemoteConfigSource(Uri address, TimeSpan timeout, HttpMessageInvoker? client = null)
    {
        if (!IsWebAddress(address)) throw new ArgumentException($"'{address}' is not an absolute http or https address.", nameof(address));
        Address = address;
        Timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(GameSettings.DefaultRemoteConfigTimeoutSeconds);
        this.client = client ?? SharedClient.Value;
    }

    public Uri Address { get; }

    public TimeSpan Timeout { get; }

    public string Description => $"address '{Address}'";

    public static bool IsWebAddress(Uri? address) =>
        address is not null && address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    public async Task<RemoteConfigFetchResult> FetchAsync(CancellationToken cancellation)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        cts.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Address);
            request.Headers.Accept.ParseAdd("application/json");
            using var response = await client.SendAsync(request, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return RemoteConfigFetchResult.Failure($"{Address} answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long length && length > MaxResponseBytes)
                return RemoteConfigFetchResult.Failure($"{Address} answered {length} bytes, more than {MaxResponseBytes}");
            string body = await ReadLimitedAsync(response.Content, cts.Token).ConfigureAwait(false);
            return RemoteConfigJson.Parse(body);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return RemoteConfigFetchResult.Failure($"{Address} did not answer within {Timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return RemoteConfigFetchResult.Failure("the fetch was cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or InvalidDataException)
        {
            return RemoteConfigFetchResult.Failure($"{Address}: {e.Message}");
        }
    }

    private static async Task<string> ReadLimitedAsync(HttpContent content, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) throw new InvalidDataException($"the answer is larger than {MaxResponseBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}

/// <summary>Reads the remote configuration's answer: one JSON object whose values are all texts.</summary>
public static class RemoteConfigJson
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4 };

    /// <summary>The values of text; any other shape (not JSON, not an object, a value that is not a text) is a failure.</summary>
    public static RemoteConfigFetchResult Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return RemoteConfigFetchResult.Failure("the answer is empty");
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return RemoteConfigFetchResult.Failure($"the answer is a JSON {Kind(doc.RootElement.ValueKind)}, not an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return RemoteConfigFetchResult.Failure($"the value of '{p.Name}' is a JSON {Kind(p.Value.ValueKind)}, not a text");
                values[p.Name] = p.Value.GetString() ?? "";
            }
            return RemoteConfigFetchResult.Success(values);
        }
        catch (JsonException e)
        {
            return RemoteConfigFetchResult.Failure($"the answer is not JSON: {e.Message}");
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "object",
        _ => "text",
    };
}
