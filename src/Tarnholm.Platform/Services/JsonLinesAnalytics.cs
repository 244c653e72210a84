/*
 * Records events by turning each into a complete line of bytes and appending it to a file.
 * LogEvent checks the name and the collection switch, has Format build the line, then opens,
 * writes and closes the file under a lock, so no handle stays open between events. Write failures
 * go to the log instead of the caller.
 */
using System.Text;
using System.Text.Json;

namespace Tarnholm.Platform.Services;

/// <summary>
/// Appends each event as one JSON line {"time", "name", "parameters"} to a file. A file that cannot
/// be written costs the event and a log line, never the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly Lock gate = new();
    private readonly string file;
    private readonly ILog log;
    private readonly TimeProvider time;
    /// <summary>
    /// Limits a run of failures to one log line; ten failed events in a row log once.
    /// </summary>
    private bool failureLogged;

    public JsonLinesAnalytics(string file, ILog log, TimeProvider? time = null)
    {
        this.file = file;
        this.log = log;
        this.time = time ?? TimeProvider.System;
    }

    public bool CollectionEnabled { get; set; } = true;

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!CollectionEnabled)
        {
            return;
        }

        // Formatted before the lock is taken, so threads wait for one another only during file
        // access.
        var line = Format(time.GetUtcNow(), name, parameters);
        lock (gate)
        {
            try
            {
                using var stream = Storage.OwnerOnly.OpenAppend(file);
                stream.Write(line);
                // A successful write ends the run, so the next failure is logged again.
                failureLogged = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!failureLogged)
                {
                    failureLogged = true;
                    log.Error($"Analytics file {file} could not be written: {ex.Message}");
                }
            }
        }
    }

    internal static byte[] Format(DateTimeOffset at, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", at.UtcDateTime);
            writer.WriteString("name", name);
            writer.WriteStartObject("parameters");
            foreach (var parameter in parameters)
            {
                switch (parameter.Value)
                {
                    case long whole:
                        writer.WriteNumber(parameter.Name, whole);
                        break;
                    case double real when double.IsFinite(real):
                        writer.WriteNumber(parameter.Name, real);
                        break;
                    // JSON has no NaN or infinity and the writer throws on them, so such a value
                    // is written as null and its name is kept.
                    case double:
                        writer.WriteNull(parameter.Name);
                        break;
                    default:
                        writer.WriteString(parameter.Name, parameter.Value as string);
                        break;
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        // Added after the writer is disposed, which flushes the JSON into the buffer; earlier, the
        // newline could land before the object. Line and newline then go out in a single write.
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
