namespace AtlasForge.Atlases;

/// <summary>
/// Song covers, one per catalogue icon, drawn after the song's name: a word of the name picks the picture
/// (a lemon for "Lemon Peel Parade"), and a name without a known word gets a note on a colour of its own.
/// </summary>
internal static class SongAtlas
{
    public const int Size = 160;

    private static readonly (string Word, SpriteArt Art)[] Pictures =
    [
        ("lemon", Covers.Lemon),
        ("candy", Covers.Candy),
        ("noodle", Covers.Noodle),
        ("milkshake", Covers.Milkshake),
        ("elevator", Covers.Elevator),
        ("marshmallow", Covers.Marshmallow),
        ("rocket", Covers.Rocket),
        ("waffle", Covers.Waffle),
    ];

    public static AtlasPlan Make(IReadOnlyList<CatalogueSong> songs)
    {
        var sprites = new List<SpritePlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (CatalogueSong song in songs)
        {
            if (song.Icon.Length == 0 || !seen.Add(song.Icon))
                continue;
            sprites.Add(new SpritePlan(song.Icon, Size, Size, ArtFor(song.Name)));
        }
        return new AtlasPlan("Song", sprites);
    }

    /// <summary>The picture of a song's name; the fallback cover when no word of the name is known.</summary>
    public static SpriteArt ArtFor(string name)
    {
        foreach (var (word, art) in Pictures)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                return art;
        }
        return (c, w, h) => Covers.Fallback(c, w, h, name);
    }
}
