using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// The properties of one component in a template: the members of its JSON object other than
/// "type". Each getter returns the fallback when the property is absent and throws a
/// <see cref="FormatException"/> naming the property when it is there but of the wrong form
/// (instantiation reports that as an error line and goes on without the component).
/// </summary>
public readonly struct TemplateProperties
{
    private readonly JsonElement element;

    /// <summary>Properties read from a JSON object.</summary>
    public TemplateProperties(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException("component properties must be a JSON object");
        this.element = element;
    }

    /// <summary>The names of the properties given, "type" left out.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            if (element.ValueKind != JsonValueKind.Object)
                yield break;
            foreach (JsonProperty p in element.EnumerateObject())
            {
                if (p.Name != "type")
                    yield return p.Name;
            }
        }
    }

    /// <summary>Whether the property is given.</summary>
    public bool Has(string name) => TryGet(name, out _);

    /// <summary>The raw JSON value of a property, for component kinds with their own formats.</summary>
    public bool TryGet(string name, out JsonElement value)
    {
        value = default;
        return element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>A number.</summary>
    public float GetFloat(string name, float fallback) => TryGet(name, out JsonElement v) ? Number(v, name) : fallback;

    /// <summary>A whole number.</summary>
    public int GetInt(string name, int fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i))
            return i;
        throw Wrong(name, "a whole number");
    }

    /// <summary>true or false.</summary>
    public bool GetBool(string name, bool fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Wrong(name, "true or false"),
        };
    }

    /// <summary>A text.</summary>
    public string GetString(string name, string fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(name, "a text");
    }

    /// <summary>Two numbers, [x, y].</summary>
    public Vector2 GetVector2(string name, Vector2 fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        Span<float> n = stackalloc float[2];
        Numbers(v, name, n);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Three numbers, [x, y, z].</summary>
    public Vector3 GetVector3(string name, Vector3 fallback) =>
        TryGet(name, out JsonElement v) ? ReadVector3(v, name) : fallback;

    /// <summary>A colour: "#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] from 0 to 255.</summary>
    public Rgba GetColor(string name, Rgba fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            ReadOnlySpan<char> hex = text.AsSpan().TrimStart('#');
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
                return Rgba.FromHex(text);
            throw Wrong(name, "a colour such as \"#FFCC33\"");
        }
        if (v.ValueKind == JsonValueKind.Array && (v.GetArrayLength() == 3 || v.GetArrayLength() == 4))
        {
            Span<byte> c = stackalloc byte[4];
            c[3] = 255;
            int i = 0;
            foreach (JsonElement part in v.EnumerateArray())
            {
                if (part.ValueKind != JsonValueKind.Number || !part.TryGetInt32(out int value) || value < 0 || value > 255)
                    throw Wrong(name, "colour parts from 0 to 255");
                c[i++] = (byte)value;
            }
            return new Rgba(c[0], c[1], c[2], c[3]);
        }
        throw Wrong(name, "a colour such as \"#FFCC33\" or [255, 204, 51]");
    }

    /// <summary>One of an enumeration's names, any case.</summary>
    public T GetEnum<T>(string name, T fallback) where T : struct, Enum
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(v.GetString(), ignoreCase: true, out T value) && Enum.IsDefined(value))
            return value;
        throw Wrong(name, "one of " + string.Join(", ", Enum.GetNames<T>()));
    }

    /// <summary>A number, or [min, max] for a value drawn between them.</summary>
    public FloatRange GetRange(string name, FloatRange fallback)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number)
            return Number(v, name);
        Span<float> n = stackalloc float[2];
        Numbers(v, name, n);
        return new FloatRange(n[0], n[1]);
    }

    internal static Vector3 ReadVector3(JsonElement v, string name)
    {
        Span<float> n = stackalloc float[3];
        Numbers(v, name, n);
        return new Vector3(n[0], n[1], n[2]);
    }

    /// <summary>
    /// The error a binder throws for a property of the wrong form: "\"name\" must be expected".
    /// Instantiation reports it as an error line and leaves the component out.
    /// </summary>
    public static FormatException Wrong(string name, string expected) => new("\"" + name + "\" must be " + expected);

    private static float Number(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
            return f;
        throw Wrong(name, "a number");
    }

    private static void Numbers(JsonElement v, string name, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != into.Length)
            throw Wrong(name, "a list of " + into.Length + " numbers");
        int i = 0;
        foreach (JsonElement part in v.EnumerateArray())
            into[i++] = Number(part, name);
    }
}
