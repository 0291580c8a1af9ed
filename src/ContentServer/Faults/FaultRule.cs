// One fault switch: which paths it hits and how those requests misbehave.
using System.Text.Json.Serialization;

namespace ContentServer.Faults;

public sealed record FaultRule
{
    [JsonPropertyName("id")] public long Id { get; init; }
    [JsonPropertyName("pattern")] public string Pattern { get; init; } = "";
    [JsonPropertyName("latencyMs")] public int? LatencyMs { get; init; }
    [JsonPropertyName("status")] public int? Status { get; init; }
    [JsonPropertyName("truncateAfterBytes")] public long? TruncateAfterBytes { get; init; }
    [JsonPropertyName("dropConnection")] public bool DropConnection { get; init; }
    /// <summary>How many more matching requests the rule applies to; null = until deleted.</summary>
    [JsonPropertyName("times")] public int? Times { get; init; }

    /// <summary>A readable reason why the rule cannot be used, or null when it is fine.</summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(Pattern)) return "pattern is required";
        if (LatencyMs is < 0 or > 600_000) return "latencyMs must be between 0 and 600000";
        if (Status is < 200 or > 599) return "status must be between 200 and 599";
        if (TruncateAfterBytes is < 0) return "truncateAfterBytes must not be negative";
        if (Times is < 1) return "times must be at least 1";
        if (LatencyMs is null && Status is null && TruncateAfterBytes is null && !DropConnection)
            return "the rule sets no fault (latencyMs, status, truncateAfterBytes or dropConnection)";
        return null;
    }
}
