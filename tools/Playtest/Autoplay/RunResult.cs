using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tabrel.Analytics;
using Tabrel.Replays;

namespace Playtest.Autoplay;

/// <summary>
/// The figures of one played run, written as one JSON line: what the run came to (the same record a replay keeps),
/// plus the run's number and who played it.
/// </summary>
internal sealed class RunResult : RunRecord
{
    public int Run;
    public string Driver = "skilled";

    /// <summary>A run the tool plays that reaches no outcome in time is a timeout.</summary>
    public RunResult() => End = "timeout";

    /// <summary>
    /// Indentation stays off and line breaks inside strings are still escaped, so the result is one
    /// line. The relaxed encoder leaves characters such as &amp; and &lt; as they are, so the text
    /// is not fit for pasting into HTML.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("run", Run);
            w.WriteString("driver", Driver);
            WriteJson(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public static string Seconds(double s) => RunRecordField.SecondsText(s);
}
