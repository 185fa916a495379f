/*
 * Checks the roots that AppConstant builds from the storage folders and the server time address
 * that Common builds from a setting. The persistent and data roots are file URLs, while the
 * packaged root is a plain path. Tests that need other values first replace shared state, through
 * Storage.Configure or GameSettings.Use, and only then read the properties. The URLs are parsed
 * again with Uri, so the checks cover where an address leads as well as its text.
 */
using Microsoft.Extensions.Configuration;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class AppConstantTests : EngineTest
{
    [Fact]
    public void The_persistent_root_is_a_file_url_with_one_trailing_slash_that_loads_a_cached_song()
    {
        string root = AppConstant.PersistentDataPath;
        Assert.StartsWith("file://", root, StringComparison.Ordinal);
        Assert.EndsWith("/", root, StringComparison.Ordinal);
        Assert.False(root.EndsWith("//", StringComparison.Ordinal));

        Directory.CreateDirectory(Path.Combine(DataDir, "mp3"));
        string file = Path.Combine(DataDir, "mp3", "1000.mp3");
        File.WriteAllBytes(file, [1, 2, 3]);
        // Going through Uri and back to LocalPath shows that the root can be joined with a
        // relative path and still reach the file on disk.
        var url = new Uri(root + "mp3/1000.mp3");
        Assert.True(url.IsFile);
        Assert.Equal(file, url.LocalPath);
        Assert.True(File.Exists(url.LocalPath));
    }

    /// <summary>
    /// The names hold characters that mean something in a URL: # starts a fragment, ? a query and %
    /// an escape. In "a%20b" the percent sign itself must be escaped, or the path would come back
    /// as "a b".
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with space")]
    [InlineData("song #1")]
    [InlineData("50% done")]
    [InlineData("what?")]
    [InlineData("a%20b")]
    [InlineData("ü and ß")]
    [InlineData("[x];{y}")]
    public void A_data_folder_with_odd_characters_gives_a_file_url_that_leads_back_to_it(string folderName)
    {
        string folder = Path.Combine(DataDir, folderName);
        Directory.CreateDirectory(Path.Combine(folder, "mp3"));
        // The data folder must be moved before the AppConstant properties are read below; the
        // packaged folder stays the same.
        Storage.Configure(folder, RepoPaths.Assets);
        string file = Path.Combine(folder, "mp3", "1000.mp3");
        File.WriteAllBytes(file, [1, 2, 3]);

        var root = new Uri(AppConstant.GetPersistentDataPath);
        var url = new Uri(AppConstant.PersistentDataPath + "mp3/1000.mp3");

        Assert.Equal((true, folder), (root.IsFile, root.LocalPath));
        Assert.Equal(file, url.LocalPath);
        // An unescaped # or ? would cut the path short and leave the rest here.
        Assert.True(string.IsNullOrEmpty(url.Fragment) && string.IsNullOrEmpty(url.Query));
        Assert.Equal(Storage.DataPath, new Uri(AppConstant.GetDataPath).LocalPath);
    }

    [Fact]
    public void The_packaged_root_is_a_plain_path()
    {
        Assert.DoesNotContain("file://", AppConstant.StreamingAsset, StringComparison.Ordinal);
        Assert.Equal(Storage.StreamingAssetsPath + "/", AppConstant.StreamingAsset);
        // The names with Get give the same root without the closing slash.
        Assert.Equal(AppConstant.GetPersistentDataPath + "/", AppConstant.PersistentDataPath);
        Assert.Equal(AppConstant.GetDataPath + "/", AppConstant.DataPath);
    }

    [Fact]
    public void The_time_service_keeps_its_path_and_query_whatever_the_host()
    {
        GameSettings.Use(new ConfigurationBuilder()
            .AddInMemoryCollection([new("TimeService:Host", "time.example.test")]).Build());
        Assert.Equal("https://time.example.test/rest/api3.do?api=mtop.common.getTimestamp", Common.ServerTimeURL);
    }

    [Theory]
    [InlineData("127.0.0.1", "https://127.0.0.1")]
    [InlineData("time.example.test", "https://time.example.test")]
    [InlineData("time.example.test:8443", "https://time.example.test:8443")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/", "http://127.0.0.1:5080")]
    [InlineData("https://time.example.test:443/", "https://time.example.test")]
    [InlineData("http://[::1]:9000", "http://[::1]:9000")]
    [InlineData("https://cdn.example.test/time/", "https://cdn.example.test/time")]
    [InlineData("  http://localhost:81  ", "http://localhost:81")]
    public void The_time_service_setting_takes_a_full_base_address_or_a_bare_host(string setting, string baseAddress)
    {
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection([new("TimeService:Host", setting)]).Build());
        // ServerTimePath brings its own leading slash, so a slash left on the base would be
        // doubled.
        Assert.Equal(baseAddress + Common.ServerTimePath, Common.ServerTimeURL);
        var url = new Uri(Common.ServerTimeURL);
        Assert.Equal("?api=mtop.common.getTimestamp", url.Query);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The rows are a scheme other than http or https, an address with no host, a port that is not
    /// a number, and a base with a query, which would clash with the one in ServerTimePath.
    /// </summary>
    [Theory]
    [InlineData("ftp://time.example.test")]
    [InlineData("http://")]
    [InlineData("host:notaport")]
    [InlineData("https://time.example.test/?x=1")]
    public void A_time_service_setting_that_is_no_address_is_reported_and_the_default_used(string setting)
    {
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection([new("TimeService:Host", setting)]).Build());
        Assert.Equal("https://127.0.0.1" + Common.ServerTimePath, Common.ServerTimeURL);
        // Exactly one error is logged, and it quotes the setting as it was written.
        Assert.Contains(setting, Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void The_parking_spot_is_five_thousand_along_every_axis()
    {
        Assert.Equal(new System.Numerics.Vector3(5000f, 5000f, 5000f), Common.HidePos);
        Assert.Equal(512, Common.PlayerMask);
    }
}
