/*
 * Command-line entry point: Main reads the options, then either writes the icon files and stops,
 * or draws the atlases under the given root. The font has to be found and handed to Lettering
 * before an atlas is drawn, and the song catalogue is read first because the atlas plans are made
 * from it. The exit code is 0 on success, 1 when the catalogue or a font is missing and 2 for bad
 * arguments; exceptions from the later steps are not caught here.
 */
using AtlasForge.Art;
using AtlasForge.Atlases;
using AtlasForge.Icon;
using SkiaSharp;

namespace AtlasForge;

/// <summary>
/// Draws the game's sprite atlases: every sprite is made here from shapes and the bundled font, packed
/// into one image per atlas, and written with its index under assets/Atlas.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Used only when assets/Fonts holds no .ttf file.
    /// </summary>
    private const string DebianFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static int Main(string[] args)
    {
        string? root = null;
        HashSet<string>? only = null;
        string? preview = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option in last place has no value, fails its guard and ends up in the default
                // case as an unknown argument.
                case "--out" when i + 1 < args.Length:
                    root = args[++i];
                    break;
                case "--preview" when i + 1 < args.Length:
                    preview = args[++i];
                    break;
                // Acts at once: it needs no --out, and arguments after it are not read.
                case "--icon" when i + 1 < args.Length:
                    IconFiles.Write(args[++i]);
                    return 0;
                case "--only" when i + 1 < args.Length:
                    // Names are trimmed but compared with case, so "Game, Died" selects both and
                    // "game" selects neither.
                    only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return Usage();
            }
        }
        if (root is null)
            return Usage();

        string catalogue = Path.Combine(root, "assets", "CSV", "song_list.csv");
        if (!File.Exists(catalogue))
        {
            Console.Error.WriteLine("no catalogue at " + catalogue);
            return 1;
        }
        string? fontFile = FindFont(root);
        if (fontFile is null)
        {
            Console.Error.WriteLine("no font: put a TTF under assets/Fonts or install fonts-dejavu-core");
            return 1;
        }
        using SKTypeface face = SKTypeface.FromFile(fontFile) ?? throw new InvalidOperationException("cannot read the font " + fontFile);
        // The typeface is disposed when Main returns, so all lettering has to be drawn before
        // then.
        Lettering.Use(face);
        Console.WriteLine("font: " + fontFile);

        List<CatalogueSong> songs = Catalogue.Read(catalogue);
        string folder = Path.Combine(root, "assets", "Atlas");
        foreach (AtlasPlan atlas in AllAtlases.Make(songs))
        {
            // A skipped atlas writes nothing, and its files from an earlier run stay as they are.
            if (only is not null && !only.Contains(atlas.Name))
                continue;
            var (width, height, places) = AtlasWriter.Write(atlas, folder, preview);
            Console.WriteLine($"{atlas.Name}: {atlas.Sprites.Count} sprites in {width}x{height}");
            for (int i = 0; i < atlas.Sprites.Count; i++)
                Console.WriteLine($"  {atlas.Sprites[i].Name,-16} {places[i].Width}x{places[i].Height}");
        }
        return 0;
    }

    // The game's own font comes first (a bold one if there are several), then Debian's.
    private static string? FindFont(string root)
    {
        string fonts = Path.Combine(root, "assets", "Fonts");
        if (Directory.Exists(fonts))
        {
            // Sorted by ordinal value because the file system promises no order; the same files
            // then give the same font on each run.
            string[] files = [.. Directory.GetFiles(fonts, "*.ttf").Order(StringComparer.Ordinal)];
            // Looks at the file name alone, so a folder with "Bold" in its path does not count.
            string? bold = files.FirstOrDefault(f => Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase));
            if (bold is not null || files.Length > 0)
                return bold ?? files[0];
        }
        return File.Exists(DebianFont) ? DebianFont : null;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: AtlasForge --out <repo root> [--only Game,Died,...] [--preview <folder>] | --icon <folder>");
        return 2;
    }
}
