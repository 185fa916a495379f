using System.Text;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// The JSON-lines trace of a run: one object a line, <c>{"frame": N, "time": seconds, "event": ...}</c>
/// followed by the event's own fields. Nothing is written unless a trace was opened, so call sites
/// check <see cref="Enabled"/> before building fields. Each line reaches the file whole as it is
/// written, so a run that is killed leaves every line up to then. A number that is not finite is
/// written as the text "NaN", "Infinity" or "-Infinity". A trace that cannot be written is reported
/// once as an error line and ends there; the game goes on without it.
/// </summary>
public static class Trace
{
    private const int MaxValueDepth = 32;
    private static readonly WorldLocal<Sink> sink = new(static () => new Sink());

    /// <summary>Whether a trace is being written.</summary>
    public static bool Enabled => output is not null;

    /// <summary>
    /// Starts writing the trace to a file (replacing it). When the file cannot be made (a folder, no
    /// right to write, a bad name) that is reported as an error line and no trace is written.
    /// </summary>
    public static void Open(string path)
    {
        Close();
        try
        {
            if (Directory.Exists(path))
                throw new IOException("it is a folder");
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Each line goes to the file as it is written: a killed run keeps all it wrote.
            output = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
            openedPath = path;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Report("trace: " + path + " cannot be written (" + e.Message + "); the run goes on without a trace");
        }
    }

    /// <summary>Starts writing the trace to a writer (tests); each line is flushed as it is written.</summary>
    public static void Open(TextWriter writer)
    {
        Close();
        output = writer;
        openedPath = "the trace";
    }

    /// <summary>Flushes and closes the trace.</summary>
    public static void Close()
    {
        TextWriter? closing = output;
        output = null;
        if (closing is null)
            return;
        try
        {
            closing.Flush();
            closing.Dispose();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            Report("trace: " + openedPath + " could not be finished (" + e.Message + ")");
        }
    }

    /// <summary>Writes one event with its fields (name, value pairs; values are strings, numbers, bools or null).</summary>
    public static void Write(string eventName, params ReadOnlySpan<(string Name, object? Value)> fields)
    {
        if (output is null)
            return;
        ArrayBufferWriterHolder buffer = sink.Value.Buffer;
        var writer = buffer.Begin();
        writer.WriteStartObject();
        writer.WriteNumber("frame", Time.FrameCount);
        writer.WritePropertyName("time");
        WriteNumber(writer, Math.Round(Time.GameTime, 4));
        writer.WriteString("event", eventName);
        foreach ((string name, object? value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value, 0);
        }
        writer.WriteEndObject();
        string line = buffer.End();
        try
        {
            output.WriteLine(line);
            output.Flush();
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // A full disk or a vanished file: the trace ends, the run does not.
            TextWriter broken = output;
            output = null;
            try
            {
                broken.Dispose();
            }
            catch (Exception again) when (IsWriteFailure(again))
            {
                // Its buffer cannot reach the disk either; the line below says why.
            }
            Report("trace: writing " + openedPath + " failed (" + e.Message + "); the trace ends here and the run goes on");
        }
    }

    /// <summary>Writes any value the trace knows: primitives, strings, and lists of them.</summary>
    public static void WriteValue(Utf8JsonWriter writer, object? value) => WriteValue(writer, value, 0);

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        if (depth > MaxValueDepth && value is System.Collections.IEnumerable and not string)
        {
            // A list inside itself (or nearly): say so rather than recurse without end.
            writer.WriteStringValue("(nested too deep)");
            return;
        }
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f: WriteNumber(writer, float.IsFinite(f) ? Math.Round(f, 4) : f); break;
            case double d: WriteNumber(writer, d); break;
            case Enum e: writer.WriteStringValue(e.ToString()); break;
            case System.Collections.IDictionary dict:
                writer.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in dict)
                {
                    writer.WritePropertyName(entry.Key.ToString() ?? string.Empty);
                    WriteValue(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                writer.WriteStartArray();
                foreach (object? item in list)
                    WriteValue(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }

    // Each world writes its own trace; ending the world closes it.
    private static ref TextWriter? output => ref sink.Value.Output;

    private static ref string? openedPath => ref sink.Value.OpenedPath;
    // JSON has no NaN or infinity: those go as text, so the line stays valid and says what the value was.
    private static void WriteNumber(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    private static bool IsWriteFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    // The trace may be where the log goes; when it breaks, its line must reach a person all the same.
    private static void Report(string line)
    {
        if (!Log.WriteToConsole || !Log.Enabled)
            Console.Error.WriteLine("error: " + line);
        Log.Error(line);
    }


    private sealed class Sink : IDisposable
    {
        public readonly ArrayBufferWriterHolder Buffer = new();
        public TextWriter? Output;
        public string? OpenedPath;

        public void Dispose()
        {
            TextWriter? closing = Output;
            Output = null;
            try
            {
                closing?.Flush();
                closing?.Dispose();
            }
            catch (Exception e) when (IsWriteFailure(e))
            {
                Report("trace: " + OpenedPath + " could not be finished (" + e.Message + ")");
            }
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
