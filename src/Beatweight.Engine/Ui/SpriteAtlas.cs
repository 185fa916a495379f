using System.Numerics;
using System.Text.Json;

namespace Beatweight.Engine;

/// <summary>
/// Named sprites cut from one PNG image, loaded by asset path: "Atlases/Game" reads the index
/// Atlases/Game.json and the image it names (Atlases/Game.png by default). The index:
/// <code>
/// {
///   "texture": "Game.png",
///   "sprites": {
///     "cj_st": { "x": 0, "y": 0, "w": 64, "h": 64 },
///     "panel": { "x": 64, "y": 0, "w": 96, "h": 96, "border": [24, 24, 24, 24], "pivot": [0.5, 0.5] }
///   }
/// }
/// </code>
/// Rectangles are image pixels from the top left; borders are left, bottom, right, top.
/// </summary>
public sealed class SpriteAtlas
{
    private static readonly string[] indexExtension = [".json"];
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, string texturePath, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        TexturePath = texturePath;
        this.sprites = sprites;
    }

    /// <summary>The atlas's name: the last part of its asset path.</summary>
    public string Name { get; }

    /// <summary>Full path of the image file.</summary>
    public string TexturePath { get; }

    /// <summary>Number of sprites.</summary>
    public int Count => sprites.Count;

    /// <summary>The names of the sprites.</summary>
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>The sprite of that name, or null when the atlas holds none.</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Loads an atlas by asset path without extension; null (and an error line) when it is missing or broken.</summary>
    public static SpriteAtlas? Load(string assetPath)
    {
        string? indexFile = Assets.Resolve(assetPath, indexExtension);
        if (indexFile is null)
        {
            Log.Error("sprite atlas not found: " + assetPath);
            return null;
        }
        string name = Path.GetFileNameWithoutExtension(indexFile);
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(indexFile));
            JsonElement root = document.RootElement;
            string textureName = root.TryGetProperty("texture", out JsonElement textureElement) && textureElement.ValueKind == JsonValueKind.String
                ? textureElement.GetString()!
                : name + ".png";
            string? texturePath = ResolveTexture(indexFile, textureName);
            if (texturePath is null)
            {
                Log.Error("sprite atlas " + assetPath + " names an image outside the content folder: " + LogText.Cut(textureName));
                return null;
            }
            SpriteTexture? texture = SpriteTexture.Open(texturePath);
            if (texture is null)
            {
                // The image's own line says what is wrong with it; this one says whose image it was.
                Log.Error("sprite atlas " + assetPath + " has no usable image " + LogText.Cut(textureName));
                return null;
            }
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            if (root.TryGetProperty("sprites", out JsonElement list) && list.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty entry in list.EnumerateObject())
                {
                    Sprite? sprite = ReadSprite(assetPath, entry, texture);
                    if (sprite is not null)
                        sprites[entry.Name] = sprite;
                }
            }
            return new SpriteAtlas(name, texturePath, sprites);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Log.Error("sprite atlas " + assetPath + " cannot be read: " + LogText.Cut(e.Message, 2 * LogText.CellLength));
            return null;
        }
    }

    private static Sprite? ReadSprite(string assetPath, JsonProperty entry, SpriteTexture texture)
    {
        JsonElement e = entry.Value;
        int x = Int(e, "x"), y = Int(e, "y"), w = Int(e, "w"), h = Int(e, "h");
        // In long: a huge "x" and "w" in a damaged index must not wrap round to a sum that fits.
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || (long)x + w > texture.Width || (long)y + h > texture.Height)
        {
            Log.Error("sprite " + LogText.Cut(entry.Name) + " of atlas " + assetPath + " lies outside its " + texture.Width + "x" + texture.Height + " image");
            return null;
        }
        Vector2 pivot = new(0.5f, 0.5f);
        if (e.TryGetProperty("pivot", out JsonElement p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() == 2)
            pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        Vector4 border = Vector4.Zero;
        if (e.TryGetProperty("border", out JsonElement b) && b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4)
            border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        return new Sprite(entry.Name, texture, new SpriteRect(x, y, w, h), pivot, border);
    }

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? (int)MathF.Round(v.GetSingle()) : -1;

    // The image sits beside its index and never outside the content folder.
    private static string? ResolveTexture(string indexFile, string textureName)
    {
        string folder = Path.GetDirectoryName(indexFile)!;
        string full = Path.GetFullPath(Path.Combine(folder, textureName));
        string root = Storage.ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
