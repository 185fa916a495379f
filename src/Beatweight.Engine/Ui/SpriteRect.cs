namespace Beatweight.Engine;

/// <summary>A rectangle of texture pixels, origin at the top left of the image (as image files count).</summary>
public readonly record struct SpriteRect(int X, int Y, int Width, int Height);
