/*
 * Test double that turns each wrapper call into one line of text, so contents and order can be
 * compared as plain strings, in the invariant culture whatever the machine's locale.
 */
using System.Globalization;
using Quarvel.Analytics;

namespace Analytics.Tests;

/// <summary>Records the provider's calls to the SDK wrapper as readable lines, in order.</summary>
internal sealed class RecordingWrapper : IGameAnalyticsWrapper
{
    public List<string> Calls { get; } = new();

    public void Instantiate(string? customUserId) => Calls.Add("Instantiate " + (customUserId ?? "<none>"));

    /// <summary>
    /// Complete, level_0001 and 40 give "Progress Complete level_0001 40"; a null score gets a
    /// marker, distinct from 0.
    /// </summary>
    public void SendProgressEvent(GAProgression status, string progress, int? score) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Progress {status} {progress} {(score is int s ? s.ToString(CultureInfo.InvariantCulture) : "<none>")}"));

    public void SendDesignEvent(string? eventName, float? eventValue) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"Design {eventName ?? "<null>"} {(eventValue is float v ? v.ToString(CultureInfo.InvariantCulture) : "<none>")}"));
}
