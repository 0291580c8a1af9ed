// One measured round: every download is read to the end and its length and SHA-256 checked.
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;

/// <summary>
/// Downloads one URL many times at once and reports speed, latency and failures. RunAsync starts a
/// task per download, and a semaphore lets only Concurrency of them work at a time; each task
/// hashes the body as it streams in, then checks length and hash. Only downloads that pass both
/// checks add to Bytes, while failed ones still take up Elapsed and so lower the throughput.
/// ThroughputMBps uses decimal megabytes: 200 files of 8,388,608 bytes in 2 s give 838.9 MB/s.
/// </summary>
public sealed record RunResult(TimeSpan Elapsed, long Bytes, int Errors, TimeSpan P50, TimeSpan P95, IReadOnlyList<string> ErrorSamples)
{
    public double ThroughputMBps => Bytes / 1e6 / Elapsed.TotalSeconds;
}

public static class LoadRun
{
    public static async Task<RunResult> RunAsync(Uri url, LoadSettings settings, string expectedHash, CancellationToken cancellationToken)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = settings.Concurrency, UseProxy = false };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromMinutes(2) };
        using var gate = new SemaphoreSlim(settings.Concurrency);
        // Each task writes only its own slot, so this array needs no lock, unlike the error list
        // and the byte total that the tasks share.
        var durations = new TimeSpan[settings.Downloads];
        var errors = new List<string>();
        long bytes = 0;

        var clock = Stopwatch.StartNew();
        var downloads = Enumerable.Range(0, settings.Downloads).Select(async i =>
        {
            // Waiting happens outside the try block, so a task cancelled before it got a slot does
            // not release one, and the time spent queueing is not part of its duration.
            await gate.WaitAsync(cancellationToken);
            var started = Stopwatch.GetTimestamp();
            try
            {
                // Returning at the headers lets the loop below hash the body piece by piece
                // instead of buffering the whole file in memory.
                using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancellationToken);
                if (response.StatusCode != HttpStatusCode.OK) throw new InvalidDataException($"status {(int)response.StatusCode}");
                await using var body = await response.Content.ReadAsStreamAsync(cancellationToken);
                using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
                var buffer = new byte[81920];
                long length = 0;
                int read;
                while ((read = await body.ReadAsync(buffer, cancellationToken)) > 0)
                {
                    hash.AppendData(buffer, 0, read);
                    length += read;
                }
                if (length != settings.FileBytes) throw new InvalidDataException($"received {length} of {settings.FileBytes} bytes");
                if (Convert.ToHexStringLower(hash.GetHashAndReset()) != expectedHash) throw new InvalidDataException("content differs");
                Interlocked.Add(ref bytes, length);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or TaskCanceledException)
            {
                lock (errors) errors.Add(e.Message);
            }
            finally
            {
                durations[i] = Stopwatch.GetElapsedTime(started);
                gate.Release();
            }
        }).ToList();
        await Task.WhenAll(downloads);
        clock.Stop();

        var sorted = durations.Order().ToArray();
        // With 200 downloads p50 is sorted[100] and p95 is sorted[190]. Failed downloads are in
        // these figures as well.
        return new RunResult(clock.Elapsed, bytes, errors.Count,
            sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))], errors.Take(5).ToList());
    }
}
