/*
 * Carries one benchmark's figures and formats them as a Markdown table row in the invariant
 * culture, whatever the machine's locale.
 */
using System.Globalization;

namespace Lanekeep.Bench;

public sealed record BenchResult(string Name, double MicrosecondsPerFrame, double NanosecondsPerItem, double BytesPerFrame, string Note = "")
{
    public string ToMarkdownRow() => string.Create(CultureInfo.InvariantCulture,
        $"| {Name} | {MicrosecondsPerFrame:0.0} µs | {NanosecondsPerItem:0.0} ns | {BytesPerFrame:0.#} |{(Note.Length > 0 ? " " + Note : "")}");
}
