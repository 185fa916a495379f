using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Beatweight.Engine;

namespace Beatweight.App;

/// <summary>
/// A script of input by frame, one JSON object a line, for the window and for simulate alike.
/// Points are in canvas units (720 × 1560, origin bottom left, y up). Lines:
/// <code>
/// {"frame": 30, "click": [360, 200]}                      tap there (press, release next frame)
/// {"frame": 40, "pointer": "down", "x": 360, "y": 400}    press and hold
/// {"frame": 41, "pointer": "move", "x": 420, "y": 400}    drag while held
/// {"frame": 60, "pointer": "up"}                          let go
/// {"frame": 70, "key": "Left", "held": true}              hold a key (a Key name) until released
/// {"frame": 90, "key": "Left", "held": false}
/// {"frame": 95, "stick": 0.5}                             gamepad stick across, -1 to 1
/// {"frame": 99, "focus": false}                           the window loses the focus (true: gets it back)
/// {"time": 3.5, "click": [360, 150]}                      any line by seconds since the start instead of frame
/// </code>
/// A line by time acts on the first frame begun once that time has passed, so what must be half a
/// second apart stays half a second apart whatever frame rate the machine reaches.
/// Empty lines and lines starting with // are skipped. What the script holds is laid over what the
/// host read: its pointer wins while held, its keys add to the real ones.
/// </summary>
public sealed class InputScriptFile : IInputOverlay
{
    private readonly List<Event> events;
    private readonly List<Event> timed = [];
    private readonly PointerClicks clicks = new();
    private int next;
    private int nextTimed;
    private bool pointerHeld;
    private Vector2 pointer;
    private uint keys;
    private float stick;
    private bool blurred;

    private InputScriptFile(List<Event> events) => this.events = events;

    private enum EventKind
    {
        Click,
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        Stick,
        Focus,
    }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the line that is wrong.</summary>
    public static InputScriptFile Parse(IEnumerable<string> lines)
    {
        var events = new List<Event>();
        var script = new InputScriptFile(events);
        int number = 0;
        foreach (string raw in lines)
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            try
            {
                script.Read(line, events);
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                throw new FormatException("input script line " + number.ToString(CultureInfo.InvariantCulture) + ": " + e.Message, e);
            }
        }
        // Stable: events of one frame keep their order in the file.
        List<Event> sorted = [.. events.OrderBy(e => e.Frame)];
        events.Clear();
        events.AddRange(sorted);
        List<Event> byTime = [.. script.timed.OrderBy(e => e.Seconds)];
        script.timed.Clear();
        script.timed.AddRange(byTime);
        return script;
    }

    /// <summary>Reads a script file as a stream: no line may be longer than <see cref="MaxLineChars"/> and the file no larger than <see cref="MaxChars"/>.</summary>
    public static InputScriptFile Load(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            return Parse(Lines(reader, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new FormatException("cannot read the input script " + path + ": " + e.Message, e);
        }
    }

    /// <summary>The longest line a script may hold, in characters.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The most characters a script may hold: a long session is a few hundred kilobytes.</summary>
    public const int MaxChars = 16 << 20;

    // ReadLine would keep reading a file without line ends (a device, a binary) until memory runs out.
    private static IEnumerable<string> Lines(TextReader reader, string path)
    {
        var line = new System.Text.StringBuilder();
        char[] buffer = new char[8192];
        long total = 0;
        int number = 1;
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > MaxChars)
                throw new FormatException("the input script " + path + " is larger than " + (MaxChars >> 20) + " MB");
            for (int i = 0; i < read; i++)
            {
                char c = buffer[i];
                if (c == '\n')
                {
                    yield return line.ToString();
                    line.Clear();
                    number++;
                    continue;
                }
                if (c != '\r')
                    line.Append(c);
                if (line.Length > MaxLineChars)
                    throw new FormatException("input script line " + number.ToString(CultureInfo.InvariantCulture) + " is longer than " + MaxLineChars + " characters");
            }
        }
        if (line.Length > 0)
            yield return line.ToString();
    }

    /// <inheritdoc/>
    public void Apply(int frame, ref InputState state)
    {
        while (next < events.Count && events[next].Frame <= frame)
            Take(events[next++], frame);
        // The frame about to run starts where the last one ended.
        float now = Time.RealTimeSinceStartup;
        while (nextTimed < timed.Count && timed[nextTimed].Seconds <= now)
            Take(timed[nextTimed++], frame);
        if (pointerHeld)
        {
            state.PointerHeld = true;
            state.PointerPosition = Canvas.CanvasToView(pointer);
        }
        state.KeysHeld |= keys;
        if (stick != 0f)
            state.StickX = stick;
        if (blurred)
            state.WindowFocused = false;
        clicks.Apply(frame, ref state);
    }

    private void Take(Event e, int frame)
    {
        switch (e.Kind)
        {
            case EventKind.Click:
                clicks.Add(frame, e.Point);
                break;
            case EventKind.PointerDown:
            case EventKind.PointerMove:
                pointerHeld = true;
                pointer = e.Point;
                break;
            case EventKind.PointerUp:
                pointerHeld = false;
                break;
            case EventKind.KeyDown:
                keys |= 1u << (int)e.Key;
                break;
            case EventKind.KeyUp:
                keys &= ~(1u << (int)e.Key);
                break;
            case EventKind.Stick:
                stick = e.Value;
                break;
            case EventKind.Focus:
                blurred = e.Value == 0f;
                break;
        }
    }

    private void Read(string line, List<Event> events)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("a line is one object, {\"frame\": N, ...}");
        int frame = 0;
        float seconds = 0f;
        if (root.TryGetProperty("time", out JsonElement time))
        {
            seconds = Number(time, "time");
            if (seconds < 0f)
                throw new FormatException("a time is seconds from 0 on");
            events = timed;
        }
        else
        {
            if (!root.TryGetProperty("frame", out JsonElement frameValue) || frameValue.ValueKind != JsonValueKind.Number
                || !frameValue.TryGetInt32(out frame))
                throw new FormatException("a line needs \"frame\", a whole number (or \"time\" in seconds)");
            if (frame < 1)
                throw new FormatException("frames count from 1");
        }
        if (root.TryGetProperty("click", out JsonElement click))
        {
            if (click.ValueKind != JsonValueKind.Array || click.GetArrayLength() != 2)
                throw new FormatException("click is [x, y]");
            var point = new Vector2(Number(click[0], "click"), Number(click[1], "click"));
            if (events == timed)
                events.Add(new Event(0, EventKind.Click, point, Key.None, 0f, seconds));
            else
                clicks.Add(frame, point);
            return;
        }
        if (root.TryGetProperty("pointer", out JsonElement pointerWhat))
        {
            string what = pointerWhat.ValueKind == JsonValueKind.String ? pointerWhat.GetString() ?? string.Empty : pointerWhat.GetRawText();
            EventKind kind = what switch
            {
                "down" => EventKind.PointerDown,
                "move" => EventKind.PointerMove,
                "up" => EventKind.PointerUp,
                _ => throw new FormatException("pointer is down, move or up, not " + what),
            };
            Vector2 point = kind == EventKind.PointerUp ? default : new Vector2(Number(Property(root, "x"), "x"), Number(Property(root, "y"), "y"));
            events.Add(new Event(frame, kind, point, Key.None, 0f, seconds));
            return;
        }
        if (root.TryGetProperty("key", out JsonElement keyName))
        {
            events.Add(new Event(frame, Flag(root, "held") ? EventKind.KeyDown : EventKind.KeyUp, default, KeyNamed(keyName), 0f, seconds));
            return;
        }
        if (root.TryGetProperty("stick", out JsonElement stickValue))
        {
            events.Add(new Event(frame, EventKind.Stick, default, Key.None, Math.Clamp(Number(stickValue, "stick"), -1f, 1f), seconds));
            return;
        }
        if (root.TryGetProperty("focus", out _))
        {
            events.Add(new Event(frame, EventKind.Focus, default, Key.None, Flag(root, "focus") ? 1f : 0f, seconds));
            return;
        }
        throw new FormatException("a line holds a click, a pointer, a key, a stick or the focus");
    }

    private static JsonElement Property(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) ? value : throw new FormatException("the line needs \"" + name + "\"");

    private static float Number(JsonElement value, string name) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number)
            ? number
            : throw new FormatException(name + " wants a number, not " + value.GetRawText());

    private static bool Flag(JsonElement root, string name) => Property(root, name).ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException(name + " is true or false"),
    };

    // One key's own name: the enum parser would also take numbers ("4") and lists ("Left, Right").
    private static Key KeyNamed(JsonElement value)
    {
        string name = value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText();
        foreach (Key key in Enum.GetValues<Key>())
        {
            if (key != Key.None && string.Equals(key.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return key;
        }
        throw new FormatException("no key named " + name);
    }

    private readonly record struct Event(int Frame, EventKind Kind, Vector2 Point, Key Key, float Value, float Seconds);
}
