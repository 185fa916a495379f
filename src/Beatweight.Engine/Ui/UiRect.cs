using System.Numerics;

namespace Beatweight.Engine;

/// <summary>A rectangle in canvas units: origin at the bottom left, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>Size of the rectangle.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Centre of the rectangle.</summary>
    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    /// <summary>Whether a point lies inside.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
