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
/// </code>
/// Empty lines and lines starting with // are skipped. What the script holds is laid over what the
/// host read: its pointer wins while held, its keys add to the real ones.
/// </summary>
public sealed class InputScriptFile : IInputOverlay
{
    private readonly List<Event> events;
    private readonly PointerClicks clicks = new();
    private int next;
    private bool pointerHeld;
    private Vector2 pointer;
    private uint keys;
    private float stick;
    private bool blurred;

    private InputScriptFile(List<Event> events) => this.events = events;

    private enum EventKind
    {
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
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
            {
                throw new FormatException("input script line " + number.ToString(CultureInfo.InvariantCulture) + ": " + e.Message, e);
            }
        }
        // Stable: events of one frame keep their order in the file.
        List<Event> sorted = [.. events.OrderBy(e => e.Frame)];
        events.Clear();
        events.AddRange(sorted);
        return script;
    }

    /// <summary>Reads a script file.</summary>
    public static InputScriptFile Load(string path)
    {
        try
        {
            return Parse(File.ReadAllLines(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException("cannot read the input script " + path + ": " + e.Message, e);
        }
    }

    /// <inheritdoc/>
    public void Apply(int frame, ref InputState state)
    {
        while (next < events.Count && events[next].Frame <= frame)
        {
            Event e = events[next++];
            switch (e.Kind)
            {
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

    private void Read(string line, List<Event> events)
    {
        using JsonDocument doc = JsonDocument.Parse(line);
        JsonElement root = doc.RootElement;
        int frame = root.GetProperty("frame").GetInt32();
        if (frame < 1)
            throw new FormatException("frames count from 1");
        if (root.TryGetProperty("click", out JsonElement click))
        {
            clicks.Add(frame, new Vector2(click[0].GetSingle(), click[1].GetSingle()));
            return;
        }
        if (root.TryGetProperty("pointer", out JsonElement pointerWhat))
        {
            string what = pointerWhat.GetString() ?? string.Empty;
            EventKind kind = what switch
            {
                "down" => EventKind.PointerDown,
                "move" => EventKind.PointerMove,
                "up" => EventKind.PointerUp,
                _ => throw new FormatException("pointer is down, move or up, not " + what),
            };
            Vector2 point = kind == EventKind.PointerUp ? default : new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle());
            events.Add(new Event(frame, kind, point, Key.None, 0f));
            return;
        }
        if (root.TryGetProperty("key", out JsonElement keyName))
        {
            string name = keyName.GetString() ?? string.Empty;
            if (!Enum.TryParse(name, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(name[0]))
                throw new FormatException("no key named " + name);
            bool held = root.GetProperty("held").GetBoolean();
            events.Add(new Event(frame, held ? EventKind.KeyDown : EventKind.KeyUp, default, key, 0f));
            return;
        }
        if (root.TryGetProperty("stick", out JsonElement stickValue))
        {
            events.Add(new Event(frame, EventKind.Stick, default, Key.None, Math.Clamp(stickValue.GetSingle(), -1f, 1f)));
            return;
        }
        if (root.TryGetProperty("focus", out JsonElement focus))
        {
            events.Add(new Event(frame, EventKind.Focus, default, Key.None, focus.GetBoolean() ? 1f : 0f));
            return;
        }
        throw new FormatException("a line holds a click, a pointer, a key, a stick or the focus");
    }

    private readonly record struct Event(int Frame, EventKind Kind, Vector2 Point, Key Key, float Value);
}
