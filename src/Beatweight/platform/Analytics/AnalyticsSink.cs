using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Beatweight.Engine;

namespace Beatweight.Platform;

/// <summary>
/// The analytics service of the desktop build: every event becomes one JSON line in a file of the
/// persistent data folder. Like a phone's analytics SDK it is not usable at once: its start-up
/// check completes a little later on a worker thread. Events are written on the frame thread only.
/// </summary>
public sealed class AnalyticsSink
{
    /// <summary>Name of the events file in the persistent data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly ArrayBufferWriter<byte> buffer = new(512);
    private readonly Utf8JsonWriter writer;
    private readonly int readyDelayMilliseconds;
    private readonly int? readyAfterFrames;
    private readonly Action countdownTick;
    private Action<DependencyStatus>? countdownDone;
    private int framesLeft;
    private bool folderMade;

    /// <param name="path">The events file.</param>
    /// <param name="readyDelayMilliseconds">How long the start-up check takes.</param>
    /// <param name="readyAfterFrames">
    /// When given, the check takes that many frames instead and ends on the frame thread: a headless
    /// run then sees the service turn ready on the same frame every time.
    /// </param>
    public AnalyticsSink(string path, int readyDelayMilliseconds, int? readyAfterFrames = null)
    {
        FilePath = path;
        this.readyDelayMilliseconds = Math.Max(0, readyDelayMilliseconds);
        this.readyAfterFrames = readyAfterFrames is int frames ? Math.Max(0, frames) : null;
        countdownTick = CountDown;
        writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public string FilePath { get; }

    /// <summary>
    /// Starts the start-up check. <paramref name="onDone"/> runs later on a worker thread, so it
    /// must do no more than store its result.
    /// </summary>
    public void CheckAndFixDependenciesAsync(Action<DependencyStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (readyAfterFrames is int frames)
        {
            countdownDone = onDone;
            framesLeft = frames;
            CountDown();
            return;
        }
        int delay = readyDelayMilliseconds;
        // The check only waits: the file and its folder are made on the frame thread at the first
        // write, so a check that ends after its game has gone leaves nothing behind on disk.
        _ = Task.Run(async () =>
        {
            if (delay > 0)
                await Task.Delay(delay).ConfigureAwait(false);
            onDone(DependencyStatus.Available);
        });
    }

    // One frame less each time the frame thread drains its queue; the last one reports.
    private void CountDown()
    {
        if (framesLeft-- > 0)
        {
            MainThread.Post(countdownTick);
            return;
        }
        Action<DependencyStatus>? done = countdownDone;
        countdownDone = null;
        done?.Invoke(DependencyStatus.Available);
    }

    public void LogEvent(string name, string paramName, string value) =>
        Send(name, AnalyticsParameter.FromText(paramName, value));

    public void LogEvent(string name, string paramName, long value) =>
        Send(name, AnalyticsParameter.FromInteger(paramName, value));

    public void LogEvent(string name, string paramName, int value) =>
        Send(name, AnalyticsParameter.FromInteger(paramName, value));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Begin("event", name);
        writer.WriteStartObject("params");
        for (int i = 0; i < parameters.Count; i++)
            WriteParameter(parameters[i]);
        writer.WriteEndObject();
        End();
        if (Trace.Enabled)
        {
            var fields = new Dictionary<string, object?>(parameters.Count);
            for (int i = 0; i < parameters.Count; i++)
                fields[parameters[i].Name] = parameters[i].Value;
            Trace.Write("analytics", ("name", name), ("params", fields));
        }
    }

    public void SetUserProperty(string name, string value)
    {
        Begin("user_property", name);
        writer.WriteString("value", value);
        End();
        if (Trace.Enabled)
            Trace.Write("analytics_user_property", ("name", name), ("value", value));
    }

    private void Send(string name, AnalyticsParameter parameter)
    {
        Begin("event", name);
        writer.WriteStartObject("params");
        WriteParameter(parameter);
        writer.WriteEndObject();
        End();
        if (Trace.Enabled)
            Trace.Write("analytics", ("name", name), ("params", new Dictionary<string, object?>(1) { [parameter.Name] = parameter.Value }));
    }

    private void Begin(string kind, string name)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        writer.WriteNumber("frame", Time.FrameCount);
        writer.WriteString(kind, name);
    }

    private void WriteParameter(in AnalyticsParameter parameter)
    {
        switch (parameter.Kind)
        {
            case AnalyticsValueKind.Integer:
                writer.WriteNumber(parameter.Name, parameter.Integer);
                break;
            case AnalyticsValueKind.Number:
                if (double.IsFinite(parameter.Number))
                    writer.WriteNumber(parameter.Name, parameter.Number);
                else
                    writer.WriteNull(parameter.Name);
                break;
            default:
                writer.WriteString(parameter.Name, parameter.Text);
                break;
        }
    }

    private void End()
    {
        writer.WriteEndObject();
        writer.Flush();
        try
        {
            if (!folderMade)
            {
                string? folder = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                folderMade = true;
            }
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("analytics: an event could not be written to " + FileName + ": " + e.Message);
        }
    }
}
