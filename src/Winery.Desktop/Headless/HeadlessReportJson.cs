using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Winery.Desktop.Headless;

/// <summary>The report's serializer, generated at build time: no reflection when a run ends.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(HeadlessReport))]
internal sealed partial class HeadlessReportJson : JsonSerializerContext
{
    /// <summary>
    /// The context used for printing: the report goes to a terminal or a script, never into a web
    /// page, so quotes and accents in error lines stay readable instead of becoming \u escapes.
    /// </summary>
    public static HeadlessReportJson Printing { get; } = new(new JsonSerializerOptions
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static string Serialize(HeadlessReport report) => JsonSerializer.Serialize(report, Printing.HeadlessReport);
}
