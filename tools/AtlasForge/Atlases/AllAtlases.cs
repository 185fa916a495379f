/*
 * Builds the atlas plans one at a time as the caller enumerates them, so a duplicate name in a
 * later atlas throws only after the earlier ones have been handed out. Level names are reduced by
 * Distinct first, and each plan passes through Checked.
 */
namespace AtlasForge.Atlases;

/// <summary>Every atlas the game loads, made from the catalogue where the catalogue names sprites.</summary>
internal static class AllAtlases
{
    public static IEnumerable<AtlasPlan> Make(IReadOnlyList<CatalogueSong> songs)
    {
        List<string> levels = Distinct(songs.Select(s => s.Level));
        yield return Checked(GameAtlas.Make());
        yield return Checked(DiedAtlas.Make(levels));
        yield return Checked(SettingAtlas.Make());
        yield return Checked(SongAtlas.Make(songs));
        yield return Checked(CommonAtlas.Make());
    }

    /// <summary>Non-empty texts in first-seen order, each once.</summary>
    public static List<string> Distinct(IEnumerable<string> texts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<string>();
        foreach (string text in texts)
        {
            if (text.Length > 0 && seen.Add(text))
                list.Add(text);
        }
        return list;
    }

    /// <summary>
    /// Names become keys of one JSON object in the index, so a repeat, compared with case, would
    /// put two entries under one key.
    /// </summary>
    private static AtlasPlan Checked(AtlasPlan atlas)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (SpritePlan sprite in atlas.Sprites)
        {
            if (!names.Add(sprite.Name))
                throw new InvalidOperationException("atlas " + atlas.Name + " has two sprites named " + sprite.Name);
        }
        return atlas;
    }
}
