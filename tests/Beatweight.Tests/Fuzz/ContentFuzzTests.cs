/*
 * Damages the bytes of packaged content files, loads them through the game's own managers and
 * checks that what is left is usable and that errors name the file. The tests share one pattern:
 * read the good bytes once, then for each case write a damaged version into a content folder under
 * DataDir, clear the log, load, and inspect the result and Errors. Fresh, CopyAtlases and the
 * assertion helpers serve these steps. The catalogue test resets the world for each case, while
 * the beat map and template tests set up one CourseRig and keep it.
 */
using System.Globalization;
using System.Numerics;
using Beatweight.Data;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Fuzz;

/// <summary>
/// Random damage to the packaged content a player may have edited or a disk may have spoiled: the
/// catalogue, beat maps, templates and atlas indexes. The game never crashes or hangs, and every
/// error line names the file it is about.
/// </summary>
[StartsEarly]
public sealed class ContentFuzzTests : EngineTest
{
    [Fact]
    public void A_damaged_catalogue_loads_what_it_can_and_names_itself_in_every_error()
    {
        byte[] catalogue = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "CSV", "song_list.csv"));
        string content = Path.Combine(DataDir, "content");
        string file = Path.Combine(content, "CSV", "song_list.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);

        // The second argument is a target number, and the tests here use different ones: 10 and
        // 11, 20 to 22 for the templates, and 30.
        FuzzRun.Check(Damage.Gen(), 10, 1500, damages =>
        {
            File.WriteAllBytes(file, Damage.Apply(catalogue, damages));
            // The order matters: the damaged file is written, then the world is reset, and only
            // then is SongListManager.Instance touched, so that the manager meets this case's
            // catalogue.
            Fresh(content);

            SongListManager songs = SongListManager.Instance;
            foreach (SongList song in songs.ReadData)
            {
                float speed = songs.GetCourseSpeed(song.id);
                // IsFinite turns away NaN and infinity, and the comparison turns away zero and
                // negative speeds.
                Assert.True(float.IsFinite(speed) && speed > 0f, "speed " + speed);
                // Holds for each song that was loaded, even if it is the only one left. An empty
                // list skips the loop and passes.
                Assert.NotNull(songs.GetNextSongByID(song.id));
            }
            // The result is of no interest here; the call only has to return without throwing.
            _ = songs.GetCelebrateData();
            AssertEveryErrorNames(Errors, "CSV/song_list");
            // Damage can produce very long fields, so a line that quotes one must still stay
            // short.
            Assert.All(Errors, e => Assert.True(e.Length < 2_000, "a log line of " + e.Length + " characters"));
        }, Damage.Describe);
    }

    [Fact]
    public void A_damaged_beat_map_builds_a_course_of_what_is_sound_and_names_itself_in_every_error()
    {
        byte[] map = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "CSV", "Songs", "1001.csv"));
        // Song 7001 starts with a sound one-row map for the rig to be set up with. The cases then
        // overwrite that file with damaged copies of song 1001.
        string content = CourseRig.UseContent(DataDir, (7001, 9f, "1 c1 0"));
        CopyAtlases(content);
        string file = Path.Combine(content, "CSV", "Songs", "7001.csv");
        var rig = new CourseRig();
        BlockManager builder = CourseRig.Builder;

        FuzzRun.Check(Damage.Gen(), 11, 600, damages =>
        {
            File.WriteAllBytes(file, Damage.Apply(map, damages));
            // The rig and its builder live on from case to case, so old lines are dropped here;
            // otherwise an earlier error would be held against this map.
            LogLines.Clear();

            builder.LoadConfigByID(7001);
            rig.Frames(2);

            // Zero is allowed, as damage may leave no usable row in the map.
            Assert.True(float.IsFinite(builder.TotalLength) && builder.TotalLength >= 0f, "total length " + builder.TotalLength);
            foreach (BlockBase block in builder.blocks)
                AssertFinite(block.TransPos);
            foreach (BlockBase block in builder.roadBlocks)
                AssertFinite(block.TransPos);
            foreach (Transform road in builder.roadList)
                AssertFinite(road.Position);
            AssertEveryErrorNames(Errors, "CSV/Songs/7001");
            Assert.All(Errors, e => Assert.True(e.Length < 2_000, "a log line of " + e.Length + " characters"));
        }, Damage.Describe);
    }

    [Theory]
    [InlineData("Prefabs/Items/Cola", 20)]
    [InlineData("Prefabs/Roads/End", 21)]
    [InlineData("Prefabs/UI/TipPanel", 22)]
    public void A_damaged_template_is_refused_by_name_or_built_without_a_crash(string template, uint target)
    {
        string content = CourseRig.UseContent(DataDir, (7001, 9f, "1 c1 0"));
        CopyAtlases(content);
        // Built for what its constructor sets up; the object itself is not used.
        _ = new CourseRig();
        byte[] good = File.ReadAllBytes(Path.Combine(content, template + ".json"));
        Directory.CreateDirectory(Path.Combine(content, "Prefabs", "Fuzz"));
        int n = 0, built = 0;

        FuzzRun.Check(Damage.Gen(), target, 1000, damages =>
        {
            // Templates are kept once read: each case gets a path of its own.
            string path = "Prefabs/Fuzz/Case" + (++n).ToString(CultureInfo.InvariantCulture);
            File.WriteAllBytes(Path.Combine(content, path + ".json"), Damage.Apply(good, damages));
            LogLines.Clear();

            GameObject? made = Templates.Instantiate(path);

            // Only a refused template has to name its path in the log. One that was built is
            // destroyed at once, so objects do not pile up in the scene over the cases.
            if (made is null)
                AssertSomeErrorNames(Errors, path);
            else
                Scene.DestroyImmediate(made);
            built += made is null ? 0 : 1;
            Assert.All(Errors, e => Assert.True(e.Length <= Log.MaxLineLength + 20, "a log line of " + e.Length + " characters"));
        }, Damage.Describe);
        // The count is only printed, not asserted. It shows whether the damage leaves enough
        // templates that can still be built for the test to mean something.
        Console.WriteLine($"templates from {template}: {built} of {n} damaged copies built");
    }

    [Fact]
    public void A_damaged_atlas_index_is_refused_by_name_or_gives_only_sprites_inside_its_image()
    {
        string content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Atlas"));
        // The image is copied sound and under its own name; only the index, written as Fuzz.json,
        // is damaged.
        File.Copy(Path.Combine(RepoPaths.Assets, "Atlas", "Common.png"), Path.Combine(content, "Atlas", "Common.png"));
        byte[] index = File.ReadAllBytes(Path.Combine(RepoPaths.Assets, "Atlas", "Common.json"));
        Storage.Configure(DataDir, content);
        string file = Path.Combine(content, "Atlas", "Fuzz.json");

        FuzzRun.Check(Damage.Gen(), 30, 1500, damages =>
        {
            File.WriteAllBytes(file, Damage.Apply(index, damages));
            LogLines.Clear();

            SpriteAtlas? atlas = SpriteAtlas.Load("Atlas/Fuzz");

            // A refusal needs at least one line that names this index. The check after it is
            // looser and wants only the folder in each line.
            if (atlas is null)
                AssertSomeErrorNames(Errors, "Atlas/Fuzz");
            // The index, or the image it names (an image's own line names the image).
            AssertEveryErrorNames(Errors, "Atlas/");
            Assert.All(Errors, e => Assert.True(e.Length < 2_000, "a log line of " + e.Length + " characters"));
            // A refused atlas gives an empty list, so the rectangle checks apply only to one that
            // loaded.
            foreach (string name in atlas?.SpriteNames ?? [])
            {
                Sprite sprite = atlas!.GetSprite(name)!;
                SpriteRect r = sprite.Rect;
                // The sums are made as long because damaged numbers can be huge. With X at
                // 2147483647 and a width of 1, an int sum would wrap to a negative number and pass
                // as inside the image.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 0 && r.Height > 0
                    && (long)r.X + r.Width <= sprite.Texture.Width && (long)r.Y + r.Height <= sprite.Texture.Height, name + " lies outside");
            }
        }, Damage.Describe);
    }

    /// <summary>
    /// File.Copy throws if the target exists, so this may run only once for a content folder.
    /// Subfolders are not copied.
    /// </summary>
    private static void CopyAtlases(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "Atlas"));
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Assets, "Atlas")))
            File.Copy(file, Path.Combine(content, "Atlas", Path.GetFileName(file)));
    }

    /// <summary>
    /// The reset comes first, then the storage is pointed at the content folder. The old lines are
    /// cleared before the listener is added, so what it collects belongs to the new case.
    /// </summary>
    private void Fresh(string content)
    {
        World.Reset();
        Storage.Configure(DataDir, content);
        LogLines.Clear();
        Log.AddListener((level, text) => LogLines.Add((level, text)));
    }

    /// <summary>
    /// Passes when there are no errors, since damage may well be harmless or go unnoticed.
    /// </summary>
    private static void AssertEveryErrorNames(IEnumerable<string> errors, string file)
    {
        foreach (string e in errors)
            Assert.True(e.Contains(file, StringComparison.Ordinal), "an error line without " + file + ": " + LogText.Cut(e, 300));
    }

    /// <summary>
    /// Fails when there are no errors at all, unlike the check above. It is meant for cases where
    /// loading gave null and the log has to say why.
    /// </summary>
    private static void AssertSomeErrorNames(IEnumerable<string> errors, string file) =>
        Assert.True(errors.Any(e => e.Contains(file, StringComparison.Ordinal)), "no error line names " + file + "; the lines: " + LogText.Cut(string.Join(" | ", errors), 600));

    /// <summary>
    /// One NaN or infinite coordinate is enough to fail.
    /// </summary>
    private static void AssertFinite(Vector3 v) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), "position " + v);
}
