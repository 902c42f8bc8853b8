/*
 * Turns each event into one JSON line and holds it in memory until a send appends the whole buffer
 * to the file. Activate must come first; it and ReportEvent both go through Line and Enqueue,
 * which sends a full buffer or starts a single delayed flush. Each send raises _flushGeneration,
 * so a flush still waiting from before it does nothing when it wakes.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Sdk.Settings;

namespace Sdk.Analytics;

/// <summary>
/// Analytics on the desktop: events are queued and "sent" by appending them as JSON lines to
/// <c>analytics.jsonl</c> in the data folder — when the buffer fills, after the flush interval of
/// real time, or on <see cref="SendEventsBuffer"/>. The activation is written as a line too.
/// </summary>
public sealed class DesktopAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly ServiceSettings _settings;
    /// <summary>
    /// Holds complete lines, each with its own newline, so joining them needs no separator.
    /// </summary>
    readonly List<string> _buffer = [];
    int _flushGeneration;
    bool _flushPending;

    public DesktopAnalytics(ServiceSettings settings, string? dataFolder = null)
    {
        _settings = settings;
        FilePath = Path.Combine(dataFolder ?? DataFolder.Path, FileName);
    }

    public string FilePath { get; }
    public bool IsActivated { get; private set; }

    /// <summary>The configuration of the activation; null before it.</summary>
    public AnalyticsConfig? Config { get; private set; }

    public void Activate(AnalyticsConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Checked before IsActivated, so a malformed key throws even on a repeated call; a valid
        // repeat keeps the first configuration.
        if (!Guid.TryParseExact(config.ApiKey, "D", out _))
            throw new ArgumentException($"analytics API key \"{config.ApiKey}\" is not a 36-character key (8-4-4-4-12 hexadecimal digits)", nameof(config));
        if (IsActivated) return;
        Config = config;
        IsActivated = true;
        Enqueue(Line("$activation", writer =>
        {
            writer.WriteBoolean("firstActivationAsUpdate", config.FirstActivationAsUpdate);
            writer.WriteBoolean("logs", config.Logs);
        }));
        // Writes the activation without waiting for the interval. With a buffer size of 1, Enqueue
        // has already sent it and this call finds nothing to do.
        SendEventsBuffer();
    }

    public void ReportEvent(string name, string json)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an analytics event needs a name", nameof(name));
        // Parsed before the activation check, so bad parameters throw even when the event would be
        // dropped.
        JsonElement parameters = ParseParameters(name, json);
        if (!IsActivated)
        {
            Log.Warning($"[sdk:analytics] event {name} dropped: analytics is not activated");
            return;
        }
        if (Config!.Logs) Log.Info($"[sdk:analytics] event {name} {json}");
        Enqueue(Line(name, writer =>
        {
            writer.WritePropertyName("params");
            parameters.WriteTo(writer);
        }));
    }

    public void SendEventsBuffer()
    {
        // Raised even for an empty buffer or a failed write. A flush started at generation 4 wakes
        // to find 5 and leaves newer events to their own flush.
        _flushGeneration++;
        _flushPending = false;
        if (_buffer.Count == 0) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, string.Concat(_buffer), new UTF8Encoding(false));
            // Reached only if the append succeeded, so a failed write loses no queued lines.
            _buffer.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Kept for the next send, as a real library keeps events it could not deliver.
            Log.Warning($"[sdk:analytics] {_buffer.Count} events not written to '{FilePath}': {ex.Message}");
        }
    }

    void Enqueue(string line)
    {
        _buffer.Add(line);
        // With a buffer size of 3 and an empty buffer, the first event starts the timer, the
        // second only waits, and the third sends all three.
        if (_buffer.Count >= _settings.Analytics.BufferSize) SendEventsBuffer();
        else if (!_flushPending) FlushLater();
    }

    void FlushLater()
    {
        _flushPending = true;
        FlushAfterInterval(_flushGeneration).Forget("analytics flush");
    }

    async Task FlushAfterInterval(int generation)
    {
        await MainThreadTime.Realtime(_settings.Analytics.FlushIntervalMs);
        if (generation == _flushGeneration) SendEventsBuffer();
    }

    static JsonElement ParseParameters(string name, string json)
    {
        try
        {
            // Null becomes empty text, which is not valid JSON, so it ends in the same
            // ArgumentException as other bad input.
            using var doc = JsonDocument.Parse(json ?? "");
            // The clone outlives the document, which is disposed on return.
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
        }
        catch (JsonException) { }
        throw new ArgumentException($"parameters of analytics event {name} are not a JSON object: {json}", nameof(json));
    }

    static string Line(string name, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // The inner block must end before the bytes are read: disposing the writer flushes it into
        // the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O"));
            writer.WriteString("event", name);
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
