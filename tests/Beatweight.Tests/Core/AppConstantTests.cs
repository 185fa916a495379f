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
        var url = new Uri(root + "mp3/1000.mp3");
        Assert.True(url.IsFile);
        Assert.Equal(file, url.LocalPath);
        Assert.True(File.Exists(url.LocalPath));
    }

    [Fact]
    public void The_packaged_root_is_a_plain_path()
    {
        Assert.DoesNotContain("file://", AppConstant.StreamingAsset, StringComparison.Ordinal);
        Assert.Equal(Storage.StreamingAssetsPath + "/", AppConstant.StreamingAsset);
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

    [Fact]
    public void The_parking_spot_is_five_thousand_along_every_axis()
    {
        Assert.Equal(new System.Numerics.Vector3(5000f, 5000f, 5000f), Common.HidePos);
        Assert.Equal(512, Common.PlayerMask);
    }
}
