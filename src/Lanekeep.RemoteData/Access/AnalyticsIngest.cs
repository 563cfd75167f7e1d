/*
 * Filters and stores player events, and reports their counts. IngestAsync refuses a bad caller or
 * batch as a whole, then drops single events that fail the name or payload test and hands the rest
 * to the store in one call. ReportAsync checks the admin key before it touches the store. Both
 * turn a StoreException into a Failed result, so callers must look at the status and not wait for
 * an exception.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Lanekeep.RemoteData.Storage;
using Microsoft.Extensions.Logging;

namespace Lanekeep.RemoteData.Access;

/// <summary>An event as a client sends it: a name and an optional payload object.</summary>
public sealed record IncomingEvent(string Name, string? PayloadJson);

/// <summary>
/// A refusal gives 0 accepted and 0 skipped; a storage failure gives 0 accepted and the whole batch
/// as skipped.
/// </summary>
public sealed record IngestResult(AccessStatus Status, int Accepted, int Skipped, string? Error = null);

public sealed record EventReport(AccessStatus Status, string? Error, IReadOnlyList<EventDayCount> Counts);

/// <summary>
/// Takes batches of analytics events from authenticated players and stores them under a keyed pseudonym instead
/// of the player id, stamped with the server's clock (a client's clock is not trusted). Malformed events are
/// skipped one by one. The per-name, per-day report needs the admin key.
/// </summary>
public sealed partial class AnalyticsIngest
{
    internal const string PseudonymPurpose = "analytics";

    private readonly IJsonTreeStore store;
    private readonly RemoteDataOptions options;
    private readonly ILogger logger;
    private readonly Secrets secrets;
    private readonly TimeProvider clock;

    public AnalyticsIngest(IJsonTreeStore store, RemoteDataOptions options, ILogger<AnalyticsIngest> logger, TimeProvider? clock = null)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.logger = logger ?? throw new ArgumentNullException(nameof(logger));
        this.clock = clock ?? TimeProvider.System;
        secrets = new Secrets(options);
    }

    // Event names are short words; the trailing space of the app-open event is part of its name.
    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_ ]{0,63}$")]
    private static partial Regex EventName();

    /// <summary>
    /// Events of one player share this value, and the player id itself is not put into the stored
    /// event.
    /// </summary>
    public string Pseudonym(string playerId) => secrets.Derive(PseudonymPurpose, playerId);

    public async Task<IngestResult> IngestAsync(string playerId, IReadOnlyList<IncomingEvent> batch, CancellationToken cancel = default)
    {
        if (string.IsNullOrEmpty(playerId)) return Refused("no authenticated player");
        // The limit is inclusive: with the default of 100, a batch of 100 passes and one of 101 is
        // refused whole, not cut short.
        if (batch is null || batch.Count > options.MaxEventsPerBatch) return Refused("the batch is missing or too large");
        // Read once, so the events of a batch carry the same timestamp and their order cannot be
        // told from it.
        var now = clock.GetUtcNow();
        string pseudonym = Pseudonym(playerId);
        var accepted = new List<AnalyticsEvent>(batch.Count);
        foreach (var e in batch)
        {
            // The null-conditional lets a null entry in the batch count as malformed instead of
            // throwing.
            if (e?.Name is null || !EventName().IsMatch(e.Name) || !PayloadFits(e.PayloadJson)) continue;
            accepted.Add(new AnalyticsEvent(e.Name, e.PayloadJson, pseudonym, now));
        }
        // For 5 events of which 2 are malformed, 3 are accepted and skipped is 5 - 3 = 2.
        int skipped = batch.Count - accepted.Count;
        if (skipped > 0) logger.LogWarning("Skipped {Count} malformed analytics events.", skipped);
        // Runs even when nothing was accepted, so a batch of only malformed events still ends as
        // Ok with 0 accepted.
        try { await store.AppendEventsAsync(accepted, cancel).ConfigureAwait(false); }
        catch (StoreException e)
        {
            logger.LogError("Storing {Count} analytics events failed: {Failure}.", accepted.Count, e.InnerException?.GetType().Name ?? "refused by the store");
            return new IngestResult(AccessStatus.Failed, 0, batch.Count, "storage failed");
        }
        return new IngestResult(AccessStatus.Ok, accepted.Count, skipped);
    }

    private bool PayloadFits(string? json)
    {
        if (json is null) return true;
        // Length is tested before parsing to bound the work. The NUL escape is searched for in the
        // raw text, because it is valid JSON and the parser would let it through.
        if (json.Length > options.MaxEventPayloadChars || json.Contains("\\u0000", StringComparison.Ordinal)) return false;
        // Arrays, scalars and the JSON text null are rejected here; only an absent payload may be
        // null.
        try { return JsonNode.Parse(json) is JsonObject; }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// Counts is empty on refusal and on failure too, so only the status tells these from a period
    /// without events.
    /// </summary>
    public async Task<EventReport> ReportAsync(string? adminKey, DateOnly from, DateOnly to, CancellationToken cancel = default)
    {
        if (!secrets.IsAdminKey(adminKey))
        {
            logger.LogWarning("Refused the analytics report: the admin key is missing or wrong.");
            return new EventReport(AccessStatus.Refused, "the admin key is missing or wrong", []);
        }
        try { return new EventReport(AccessStatus.Ok, null, await store.CountEventsPerDayAsync(from, to, cancel).ConfigureAwait(false)); }
        catch (StoreException e)
        {
            logger.LogError("The analytics report failed: {Failure}.", e.InnerException?.GetType().Name ?? "refused by the store");
            return new EventReport(AccessStatus.Failed, "storage failed", []);
        }
    }

    private IngestResult Refused(string reason)
    {
        logger.LogWarning("Refused an analytics batch: {Reason}.", reason);
        return new IngestResult(AccessStatus.Refused, 0, 0, reason);
    }
}
