using System.Text.Json;

namespace VexaAnalytics.Analytics;

/// <summary>The joined count of rewarded-video offers; one is open at a time and the service sends it.</summary>
public sealed class RewardAdOfferedSchema : AnalyticsSchema
{
    public const string EVENT_NAME = "reward_ad_offered";

    public int OfferedCount { get; set; }

    public override string EventName => EVENT_NAME;

    protected internal override void WriteFields(Utf8JsonWriter writer) => writer.WriteNumber("offered_count", OfferedCount);
}
