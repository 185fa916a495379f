using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A picture cut from an image file: the file, the pixel rectangle, a pivot and optional borders
/// for nine-piece stretching. One sprite pixel is one canvas unit at its native size.
/// </summary>
public sealed class Sprite
{
    private static readonly string[] pngExtension = [".png"];

    internal Sprite(string name, SpriteTexture texture, SpriteRect rect, Vector2 pivot, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    /// <summary>The sprite's name in its atlas (the file name for a whole-image sprite).</summary>
    public string Name { get; }

    /// <summary>Full path of the image file.</summary>
    public string TexturePath => Texture.Path;

    /// <summary>The sprite's pixels in the image.</summary>
    public SpriteRect Rect { get; }

    /// <summary>The sprite's size in pixels, which is its native size in canvas units.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>The sprite's own pivot, as fractions of its size.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Borders in pixels that keep their size when sliced: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Whether any border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    internal SpriteTexture Texture { get; }

    /// <summary>A whole PNG image as one sprite, by asset path without extension ("Textures/Background"); null when missing.</summary>
    public static Sprite? Load(string assetPath)
    {
        string? file = Assets.Resolve(assetPath, pngExtension);
        if (file is null)
        {
            Log.Error("image not found: " + assetPath);
            return null;
        }
        SpriteTexture? texture = SpriteTexture.Open(file);
        return texture is null
            ? null
            : new Sprite(Path.GetFileNameWithoutExtension(file), texture, new SpriteRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    /// <summary>A whole PNG file outside the packaged content (by its full path) as one sprite; null (and an error line) when it is missing or not a PNG.</summary>
    public static Sprite? FromFile(string path)
    {
        SpriteTexture? texture = SpriteTexture.Open(path);
        return texture is null
            ? null
            : new Sprite(Path.GetFileNameWithoutExtension(path), texture, new SpriteRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
