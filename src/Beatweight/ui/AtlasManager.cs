using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// Hands out sprites by atlas name and sprite name. Each atlas ("Atlas/" + name) is loaded the first
/// time its name is asked for and kept in the content cache, the same copy templates' images use;
/// one that failed to load is remembered as missing, so the screens' sprite changes never touch the
/// disk again.
/// </summary>
public sealed class AtlasManager : Singleton<AtlasManager>
{
    private const string Folder = "Atlas/";

    /// <summary>How many atlases of the atlas folder the content cache holds (missing ones included).</summary>
    public int LoadedCount => ContentCache.CountOf<SpriteAtlas>();

    /// <summary>The sprite of that name in the atlas, or null when the atlas or the sprite is missing.</summary>
    public Sprite? LoadSprite(string atlasName, string imgName) =>
        ContentCache.GetOrLoad<SpriteAtlas>(Folder + atlasName, LoadSpriteByAtlasName)?.GetSprite(imgName);

    public override void Dispose()
    {
    }

    private static SpriteAtlas? LoadSpriteByAtlasName(string path)
    {
        SpriteAtlas? atlas = SpriteAtlas.Load(path);
        if (atlas is null)
            Log.Error("the atlas is null, check the path" + path);
        return atlas;
    }
}
