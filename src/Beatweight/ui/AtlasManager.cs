using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Hands out sprites by atlas name and sprite name. Each atlas ("Atlas/" + name) is loaded the first
/// time its name is asked for and kept; one that failed to load is remembered as missing, so the
/// screens' sprite changes never touch the disk again.
/// </summary>
public sealed class AtlasManager : Singleton<AtlasManager>
{
    private readonly Dictionary<string, SpriteAtlas?> spriteDic = new(StringComparer.Ordinal);

    /// <summary>How many atlas names were looked up so far (missing ones included).</summary>
    public int LoadedCount => spriteDic.Count;

    /// <summary>The sprite of that name in the atlas, or null when the atlas or the sprite is missing.</summary>
    public Sprite? LoadSprite(string atlasName, string imgName)
    {
        if (!spriteDic.TryGetValue(atlasName, out SpriteAtlas? atlas))
            atlas = LoadSpriteByAtlasName(atlasName);
        return atlas?.GetSprite(imgName);
    }

    public override void Dispose() => spriteDic.Clear();

    private SpriteAtlas? LoadSpriteByAtlasName(string atlasName)
    {
        string path = "Atlas/" + atlasName;
        SpriteAtlas? atlas = SpriteAtlas.Load(path);
        if (atlas is null)
            Log.Error("the atlas is null, check the path" + path);
        spriteDic[atlasName] = atlas;
        return atlas;
    }
}
