/*
 * Tests how the game brings up its embedded content server and what settings the rest of the
 * program then sees. StartIfWanted decides from the settings whether to start one, while
 * ContentServerLaunch.Begin takes a start function and can run it in the background. Both hand out
 * an effective configuration, where the checks look for the address and key. Servers here really
 * listen, and the using declarations stop them when a test ends.
 */
using Beatweight.App;
using Beatweight.ContentServer;
using Beatweight.Core;
using Beatweight.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.App;

public sealed class EmbeddedServerStartTests : EngineTest
{
    /// <summary>
    /// The server tests serve the repository's own assets, so they depend on this folder being
    /// there.
    /// </summary>
    private static readonly string served = Path.Combine(RepoPaths.Assets, "server");

    private static IConfiguration Settings(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)))
            .Build();

    [Fact]
    public async Task Without_a_content_server_address_the_game_serves_its_own_songs_on_loopback_with_a_key_made_for_the_run()
    {
        using EmbeddedContentServer? server = EmbeddedServerStart.StartIfWanted(Settings(("Cdn:ServedFolder", served)), out IConfiguration effective);

        Assert.NotNull(server);
        Assert.Equal(server.BaseAddress.ToString(), effective["Cdn:BaseUrl"]);
        Assert.Equal(server.BaseAddress.ToString(), effective["TimeService:Host"]);
        // The key is made up for the run, so only its length can be checked.
        Assert.Equal(32, effective["Cdn:SignKey"]!.Length);
        using var http = new HttpClient();
        // The base address ends in a slash, which is trimmed so that it doesn't double with the
        // one that starts the path.
        string time = await http.GetStringAsync(server.BaseAddress.ToString().TrimEnd('/') + Common.ServerTimePath);
        Assert.Contains("\"t\"", time, StringComparison.Ordinal);
        Assert.DoesNotContain(LogLines, l => l.Text.Contains(effective["Cdn:SignKey"]!, StringComparison.Ordinal));
    }

    /// <summary>
    /// All three servers run at once, since none is disposed before the method ends.
    /// </summary>
    [Fact]
    public void Two_runs_never_share_a_made_up_key_and_a_key_that_is_set_is_kept()
    {
        using EmbeddedContentServer? first = EmbeddedServerStart.StartIfWanted(Settings(("Cdn:ServedFolder", served)), out IConfiguration a);
        using EmbeddedContentServer? second = EmbeddedServerStart.StartIfWanted(Settings(("Cdn:ServedFolder", served)), out IConfiguration b);
        using EmbeddedContentServer? third = EmbeddedServerStart.StartIfWanted(Settings(("Cdn:ServedFolder", served), ("Cdn:SignKey", "our-own-key")), out IConfiguration c);

        Assert.NotEqual(a["Cdn:SignKey"], b["Cdn:SignKey"]);
        Assert.Equal("our-own-key", c["Cdn:SignKey"]);
    }

    [Fact]
    public void A_content_server_named_in_the_settings_turns_the_embedded_one_off()
    {
        // The served folder is set as well, which shows that a given address takes precedence over
        // it.
        IConfiguration settings = Settings(("Cdn:BaseUrl", "https://cdn.example.org/"), ("Cdn:ServedFolder", served));

        using EmbeddedContentServer? server = EmbeddedServerStart.StartIfWanted(settings, out IConfiguration effective);

        Assert.Null(server);
        // With no server to add, the caller's own settings object comes back, not a wrapper or a
        // copy.
        Assert.Same(settings, effective);
    }

    [Fact]
    public void A_missing_served_folder_is_one_error_line_and_no_server()
    {
        using EmbeddedContentServer? server = EmbeddedServerStart.StartIfWanted(Settings(("Cdn:ServedFolder", Path.Combine(DataDir, "nothing"))), out _);

        Assert.Null(server);
        Assert.Single(Errors, e => e.StartsWith("the content server has nothing to serve", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Started_in_the_background_its_settings_wait_for_the_server_and_then_name_it()
    {
        // Holds the start function until Set is called, so the test decides when the server comes
        // up.
        using var open = new System.Threading.ManualResetEventSlim();
        string key = new('k', 32);
        using ContentServerLaunch launch = ContentServerLaunch.Begin(() =>
        {
            open.Wait();
            return EmbeddedContentServer.Start(served, key);
        }, key, Settings(("Cdn:ServedFolder", served)), background: true, out IConfiguration effective);

        // Asked before the server is up, the address is not made up: the reader waits for it.
        Task<string?> address = Task.Run(() => effective["Cdn:BaseUrl"]);
        // Gives the reader up to 200 ms to answer too early. WhenAny returns at the timeout
        // without throwing, and the next line checks that the address is still pending.
        await Task.WhenAny(address, Task.Delay(200));
        Assert.False(address.IsCompleted, "the address was answered before the server was up");
        // The gate is still closed here, so a setting that doesn't depend on the server must
        // answer at once; if it waited too, the test would hang before reaching Set.
        Assert.Equal(served, effective["Cdn:ServedFolder"]);
        open.Set();

        EmbeddedContentServer server = Assert.IsType<EmbeddedContentServer>(launch.Join());
        Assert.Equal(server.BaseAddress.ToString(), await address);
        Assert.Equal(server.BaseAddress.ToString(), effective["TimeService:Host"]);
        // Configuration keys ignore case, and the effective settings have to keep to that.
        Assert.Equal(key, effective["cdn:signkey"]);
        // The added address and key must be listed beside the given folder, each once. Sorting
        // makes the comparison independent of the order they're listed in.
        Assert.Equal(["BaseUrl", "ServedFolder", "SignKey"], effective.GetSection("Cdn").GetChildren().Select(c => c.Key).Order(StringComparer.Ordinal));
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_that_does_not_start_is_one_error_line_and_leaves_the_settings_without_its_address(bool background)
    {
        // The seed has nothing to do with the server and shows that other settings still come
        // through after a failed start.
        IConfiguration settings = Settings(("Cdn:ServedFolder", served), ("Game:Seed", "5"));
        using ContentServerLaunch launch = ContentServerLaunch.Begin(() => throw new IOException("address in use"), "key", settings, background, out IConfiguration effective);

        // Read before Join, so with a background start this must neither hang nor throw. The key
        // passed to Begin isn't shown either.
        Assert.Null(effective["Cdn:BaseUrl"]);
        Assert.Null(effective["Cdn:SignKey"]);
        // Join reports the failure as null; the IOException isn't thrown again.
        Assert.Null(launch.Join());
        Assert.Equal("5", effective["Game:Seed"]);
        // Stricter than reading null: the address must not even be listed as a child without a
        // value.
        Assert.DoesNotContain(effective.GetSection("Cdn").GetChildren(), c => c.Key == "BaseUrl");
        // Compares the whole list, so a second error line would fail, as would losing the
        // exception's message.
        Assert.Equal(["the content server did not start: address in use"], Errors);
    }
}
