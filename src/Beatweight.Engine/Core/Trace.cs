using System.Text;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// The JSON-lines trace of a run: one object a line, <c>{"frame": N, "time": seconds, "event": ...}</c>
/// followed by the event's own fields. Nothing is written unless a trace was opened, so call sites
/// check <see cref="Enabled"/> before building fields.
/// </summary>
public static class Trace
{
    private static readonly WorldLocal<Sink> sink = new(static () => new Sink());
    private static readonly ArrayBufferWriterHolder buffer = new();

    /// <summary>Whether a trace is being written.</summary>
    public static bool Enabled => output is not null;

    /// <summary>Starts writing the trace to a file (replacing it).</summary>
    public static void Open(string path)
    {
        Close();
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        output = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = false };
    }

    /// <summary>Starts writing the trace to a writer (tests).</summary>
    public static void Open(TextWriter writer)
    {
        Close();
        output = writer;
    }

    /// <summary>Flushes and closes the trace.</summary>
    public static void Close()
    {
        output?.Flush();
        output?.Dispose();
        output = null;
    }

    /// <summary>Writes one event with its fields (name, value pairs; values are strings, numbers, bools or null).</summary>
    public static void Write(string eventName, params ReadOnlySpan<(string Name, object? Value)> fields)
    {
        if (output is null)
            return;
        var writer = buffer.Begin();
        writer.WriteStartObject();
        writer.WriteNumber("frame", Time.FrameCount);
        writer.WriteNumber("time", Math.Round(Time.GameTime, 4));
        writer.WriteString("event", eventName);
        foreach ((string name, object? value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }
        writer.WriteEndObject();
        output.WriteLine(buffer.End());
    }

    /// <summary>Writes any value the trace knows: primitives, strings, and lists of them.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: writer.WriteNumberValue(Math.Round(f, 4)); break;
            case double d: writer.WriteNumberValue(d); break;
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case System.Collections.IDictionary dict:
                writer.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in dict)
                {
                    writer.WritePropertyName(entry.Key.ToString() ?? string.Empty);
                    WriteValue(writer, entry.Value);
                }
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (object? item in list)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }

    // Each world writes its own trace; ending the world closes it.
    private static ref TextWriter? output => ref sink.Value.Output;

    private sealed class Sink : IDisposable
    {
        public TextWriter? Output;

        public void Dispose()
        {
            Output?.Flush();
            Output?.Dispose();
            Output = null;
        }
    }

    private sealed class ArrayBufferWriterHolder
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> bytes = new();
        private Utf8JsonWriter? writer;

        public Utf8JsonWriter Begin()
        {
            bytes.ResetWrittenCount();
            if (writer is null)
                writer = new Utf8JsonWriter(bytes, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
            else
                writer.Reset(bytes);
            return writer;
        }

        public string End()
        {
            writer!.Flush();
            return Encoding.UTF8.GetString(bytes.WrittenSpan);
        }
    }
}
