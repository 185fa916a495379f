using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Big numbers built of boxes, seven-segment style ("+20", "-20" on a door): each lit segment is one
/// box, so a sign reads at a glance from far down the track. The text stands in the object's x-y plane,
/// centred on its origin, facing -z (towards the runner).
/// </summary>
public sealed class SegmentText : Component
{
    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static readonly byte[] digitSegments =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    /// <summary>The text: digits, '+', '-' and spaces.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of a digit.</summary>
    public float Height { get; set; } = 0.5f;

    /// <summary>Thickness of a stroke, as a share of the height.</summary>
    public float Stroke { get; set; } = 0.16f;

    /// <summary>Depth of the boxes along z.</summary>
    public float Depth { get; set; } = 0.05f;

    public Rgba Color { get; set; } = Rgba.White;

    public bool Lit { get; set; }

    /// <summary>Width of a character as a share of the height.</summary>
    public float Aspect { get; set; } = 0.58f;

    /// <summary>Gap between characters as a share of the height.</summary>
    public float Gap { get; set; } = 0.18f;

    protected override void Awake()
    {
        float h = Height;
        float w = h * Aspect;
        float advance = w + h * Gap;
        float total = Text.Length * w + Math.Max(0, Text.Length - 1) * h * Gap;
        float x = -total * 0.5f + w * 0.5f;
        for (int i = 0; i < Text.Length; i++, x += advance)
            AddCharacter(Text[i], x, w, h);
    }

    private void AddCharacter(char c, float x, float w, float h)
    {
        float t = h * Stroke;
        if (c is >= '0' and <= '9')
        {
            int bits = digitSegments[c - '0'];
            float half = h * 0.5f;
            float side = half - t * 0.5f;
            if ((bits & 1) != 0)
                Segment(x, half - t * 0.5f, w, t);
            if ((bits & 2) != 0)
                Segment(x + (w - t) * 0.5f, side * 0.5f + t * 0.25f, t, side + t * 0.5f);
            if ((bits & 4) != 0)
                Segment(x + (w - t) * 0.5f, -side * 0.5f - t * 0.25f, t, side + t * 0.5f);
            if ((bits & 8) != 0)
                Segment(x, -half + t * 0.5f, w, t);
            if ((bits & 16) != 0)
                Segment(x - (w - t) * 0.5f, -side * 0.5f - t * 0.25f, t, side + t * 0.5f);
            if ((bits & 32) != 0)
                Segment(x - (w - t) * 0.5f, side * 0.5f + t * 0.25f, t, side + t * 0.5f);
            if ((bits & 64) != 0)
                Segment(x, 0f, w, t);
        }
        else if (c == '+')
        {
            Segment(x, 0f, w, t);
            Segment(x, 0f, t, w);
        }
        else if (c is '-' or '\u2212')
        {
            Segment(x, 0f, w, t);
        }
    }

    private void Segment(float x, float y, float width, float height)
    {
        var segment = new GameObject("Segment", Transform);
        segment.Transform.LocalPosition = new Vector3(x, y, 0f);
        segment.Transform.LocalScale = new Vector3(width, height, Depth);
        MeshRenderer mesh = segment.AddComponent<MeshRenderer>();
        mesh.Color = Color;
        mesh.Lit = Lit;
    }
}
