using System.Text;

namespace Shredline.Game.Platform;

/// <summary>
/// Sends analytics lines to the upload address of the settings, in batches: a POST of JSON Lines
/// ("application/x-ndjson"). Lines wait in a queue kept on disk (bounded: the oldest lines are
/// dropped beyond <see cref="MaxQueuedLines"/>), nothing is sent before the player's consent is
/// settled, and a failed batch is retried with a doubling back-off. <see cref="Pump"/> runs on the
/// main thread; the request itself runs on a worker.
/// </summary>
public sealed class AnalyticsUploader
{
    public const int MaxQueuedLines = 5000;
    public const int BatchLines = 100;
    public const double FirstRetrySeconds = 5;
    public const double MaxRetrySeconds = 600;
    public const double SendIntervalSeconds = 10;

    private static readonly Lazy<HttpClient> SharedClient = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(20) });

    private readonly object gate = new();
    private readonly List<string> queue = new();
    private readonly HttpMessageInvoker client;
    private Task<bool>? sending;
    private int sendingCount;
    private double nextSendAt;
    private double retryDelay = FirstRetrySeconds;
    private bool dirty;

    /// <param name="endpoint">The upload address (https, or http to this machine).</param>
    /// <param name="queuePath">File of the waiting lines; null keeps them in memory.</param>
    public AnalyticsUploader(Uri endpoint, string? queuePath, HttpMessageInvoker? client = null)
    {
        Endpoint = endpoint;
        QueuePath = queuePath;
        this.client = client ?? SharedClient.Value;
        LoadQueue();
    }

    public Uri Endpoint { get; }

    public string? QueuePath { get; }

    /// <summary>Uploads may start: the player's consent has been settled and granted.</summary>
    public bool ConsentGranted { get; private set; }

    public int QueuedCount { get { lock (gate) return queue.Count; } }

    /// <summary>Batches that reached the server.</summary>
    public int SentBatches { get; private set; }

    /// <summary>Batches that failed (and were kept for a retry).</summary>
    public int FailedBatches { get; private set; }

    public void SetConsent(bool granted) => ConsentGranted = granted;

    public void Enqueue(string line)
    {
        lock (gate)
        {
            queue.Add(line);
            if (queue.Count > MaxQueuedLines)
            {
                int drop = queue.Count - MaxQueuedLines;
                queue.RemoveRange(0, drop);
                Log.Warning($"Analytics upload queue is full; {drop} oldest events dropped.");
            }
            dirty = true;
        }
    }

    /// <summary>Main thread, once a frame: saves the queue when it changed, collects a finished batch, starts the next one when due.</summary>
    public void Pump(double now)
    {
        if (sending is { IsCompleted: true } done)
        {
            bool ok = done.Status == TaskStatus.RanToCompletion && done.Result;
            sending = null;
            if (ok)
            {
                lock (gate) { queue.RemoveRange(0, Math.Min(sendingCount, queue.Count)); dirty = true; }
                SentBatches++;
                retryDelay = FirstRetrySeconds;
                nextSendAt = QueuedCount >= BatchLines ? now : now + SendIntervalSeconds;
            }
            else
            {
                FailedBatches++;
                nextSendAt = now + retryDelay;
                Log.Info($"Analytics upload to {Endpoint} failed; next try in {retryDelay:0} s.");
                retryDelay = Math.Min(retryDelay * 2, MaxRetrySeconds);
            }
        }
        if (dirty) SaveQueue();
        if (sending is not null || !ConsentGranted || now < nextSendAt) return;
        string body;
        lock (gate)
        {
            if (queue.Count == 0) return;
            sendingCount = Math.Min(BatchLines, queue.Count);
            var sb = new StringBuilder();
            for (int i = 0; i < sendingCount; i++) sb.Append(queue[i]).Append('\n');
            body = sb.ToString();
        }
        sending = SendAsync(body);
    }

    private async Task<bool> SendAsync(string body)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint)
            {
                Content = new StringContent(body, Encoding.UTF8, "application/x-ndjson"),
            };
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            using var response = await client.SendAsync(request, cts.Token).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    private void LoadQueue()
    {
        if (QueuePath is null || !File.Exists(QueuePath)) return;
        try
        {
            foreach (var line in File.ReadLines(QueuePath))
                if (line.Length > 0) queue.Add(line);
            if (queue.Count > MaxQueuedLines) queue.RemoveRange(0, queue.Count - MaxQueuedLines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics upload queue '{QueuePath}' not read: {e.Message}");
        }
    }

    private void SaveQueue()
    {
        string text;
        lock (gate)
        {
            dirty = false;
            if (QueuePath is null) return;
            var sb = new StringBuilder();
            foreach (var l in queue) sb.Append(l).Append('\n');
            text = sb.ToString();
        }
        try
        {
            DataFile.WriteAtomically(QueuePath, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics upload queue '{QueuePath}' not saved: {e.Message}");
        }
    }
}
