/*
 * Answers an HTTP request for analytics counts: the handler reads a day range from the query,
 * hands it with the admin key to the analytics service, and turns the returned status into JSON
 * rows or a bare status code.
 */
using System.Globalization;
using Lanekeep.Net.Protocol;
using Lanekeep.RemoteData.Access;

namespace Lanekeep.Server.Data;

/// <summary>The per-name, per-day event counts; the admin key travels in a header so that it stays out of URL logs.</summary>
public static class AnalyticsReportEndpoint
{
    public static async Task<IResult> Handle(HttpContext http, AnalyticsIngest analytics)
    {
        // The key is not judged here: an absent header gives null, which ReportAsync receives as
        // it is.
        string? key = http.Request.Headers[DataProtocol.AdminKeyHeader].FirstOrDefault();
        // A missing or misformatted day is answered with 400 before any report is run; equal days
        // pass.
        if (!TryDay(http.Request.Query["from"], out var from) || !TryDay(http.Request.Query["to"], out var to) || to < from)
            return Results.BadRequest();
        var report = await analytics.ReportAsync(key, from, to, http.RequestAborted);
        return report.Status switch
        {
            AccessStatus.Ok => Results.Json(report.Counts.Select(c => new EventCountAnswer
            {
                Name = c.Name,
                Day = c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                Count = c.Count,
            }).ToList()),
            AccessStatus.Refused => Results.StatusCode(StatusCodes.Status403Forbidden),
            _ => Results.StatusCode(StatusCodes.Status503ServiceUnavailable),
        };
    }

    private static bool TryDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
