/*
 * Follows the start of the game from the building of a TestGame to its first frames, on the
 * authored scene or with some objects left out. Building the game sets up the scene; the state
 * machine and the run come to life only when Step runs the first frame. The tests observe this
 * through GameCtrl's state, the creation order kept in SingletonJournal, lookups by scene path,
 * and the collected Errors and LogLines.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.App;

public sealed class StartSequenceTests : EngineTest
{
    [Fact]
    public void First_frame_readies_the_game_with_song_1001()
    {
        var game = new TestGame();
        // Reading the state before Step shows that building the game does not advance it: None
        // here, GameReady one frame later.
        Assert.Equal(GameState.None, Singleton<GameCtrl>.Instance.GameState);
        game.Step();
        Assert.Equal(GameState.GameReady, GameCtrl.Instance.GameState);
        Assert.Equal(1001, Beatweight.Gameplay.PlayerManager.Instance.ToPalyMp3ID);
    }

    [Fact]
    public void The_state_machine_and_the_run_wait_for_the_first_frame()
    {
        _ = new TestGame();
        // The journal is asked instead of Instance, because reading Instance can itself bring a
        // singleton to life, as the test above does with GameCtrl before the first frame.
        Assert.DoesNotContain(SingletonJournal.Created, name => name is "GameCtrl" or "PlayerManager" or "BlockManager" or "NativeAudioMgr");
    }

    [Fact]
    public void The_state_machine_creates_the_run_and_the_run_creates_its_helpers_in_order()
    {
        var game = new TestGame();
        game.Step();
        string[] expected = ["GameCtrl", "PlayerManager", "BlockManager", "AudioManager", "NativeAudioMgr", "VibrateTool"];
        // Other singletons may come to life in between (the song tables, say); these keep their order.
        List<string> seen = [.. SingletonJournal.Created.Where(expected.Contains)];
        // The comparison covers order and count, so a helper created twice or out of turn fails
        // it.
        Assert.Equal(expected, seen);
        Assert.NotNull(Scene.Find("Game/Player/Player4"));
    }

    [Fact]
    public void The_entry_object_survives_a_scene_load_and_puts_the_task_host_on_the_game_root()
    {
        _ = new TestGame();
        Assert.NotNull(Scene.Find("Game")!.GetComponent<Beatweight.Net.RoutineMgr>());
        GameObject entry = Scene.Find("Main")!;
        // The reference is taken before the unload, so the object itself can be asked whether it
        // was destroyed.
        Scene.Unload();
        Assert.False(entry.IsDestroyed);
    }

    [Fact]
    public void With_the_log_switch_off_not_a_line_is_written()
    {
        var game = new TestGame(showLog: false, leaveOut: ["Game/Effects"]);
        game.Step(3);
        // The left-out object, this broadcast and the two listeners with clashing argument types
        // under one name are the occasions for a log line; with the switch off they must leave
        // none.
        MessageManager.BroadMessage("OnHandleHit");
        MessageManager.AddListener<int>("OnHandleSocre", _ => { });
        MessageManager.AddListener<float>("OnHandleSocre", _ => { });
        Assert.Empty(LogLines);
    }

    [Fact]
    public void A_missing_scene_object_is_reported_by_path_and_the_game_starts_anyway()
    {
        var game = new TestGame(leaveOut: ["Game/PlayerCamera", "Game/Audio/MusicSource"]);
        game.Step(2);
        Assert.Contains("the scene object is missing: Game/PlayerCamera", Errors);
        Assert.Contains("the scene object is missing: Game/Audio/MusicSource", Errors);
        Assert.Equal(GameState.GameReady, GameCtrl.Instance.GameState);
        // Both references must be filled even though the scene lacks the objects, so code using
        // them does not meet a null.
        Assert.NotNull(GameCommons.PlayerCameraTrans);
        Assert.NotNull(GameCommons.MusicSource);
    }

    [Fact]
    public void Every_fixed_object_is_in_the_authored_scene()
    {
        var game = new TestGame();
        // Adding or removing a fixed object means changing this count along with the authored
        // scene.
        Assert.Equal(12, game.Objects.Declared().Count);
        Assert.All(game.Objects.Declared(), fixedObject => Assert.Same(fixedObject.Object, Scene.Find(fixedObject.Path)));
        Assert.Empty(game.Objects.Missing);
        Assert.DoesNotContain(Errors, e => e.StartsWith("the scene object", StringComparison.Ordinal));
    }
}
