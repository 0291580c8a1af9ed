// The log and analytics stores as the endpoints see them, whatever database keeps them.
namespace ContentServer.Stores;

public sealed record StoredLogEvent(
    long Id, long BatchId, string ReceivedUtc, string Event, string? Time, string? DataJson,
    IReadOnlyDictionary<string, string?> User, long? Timezone);

public sealed record StoredAnalyticsEvent(
    long Id, string ReceivedUtc, string? InstanceId, string Name, string? Time, IReadOnlyList<AnalyticsParameter> Parameters);

public interface IEventStore : IAsyncDisposable
{
    /// <summary>Stores a batch and its events in one transaction, all or nothing; returns the number of events stored.</summary>
    Task<int> AddLogBatchAsync(LogBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default);

    /// <summary>Log events with an id greater than <paramref name="since"/>, in id order, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<StoredLogEvent>> QueryLogsAsync(long since, string? eventName, int limit, CancellationToken cancellationToken = default);

    /// <summary>Stores the events of a post and their parameters in one transaction, all or nothing; returns the number stored.</summary>
    Task<int> AddAnalyticsEventsAsync(AnalyticsBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default);

    /// <summary>Analytics events with an id greater than <paramref name="since"/>, in id order, with their parameters.</summary>
    Task<IReadOnlyList<StoredAnalyticsEvent>> QueryAnalyticsAsync(long since, string? eventName, int limit, CancellationToken cancellationToken = default);
}
