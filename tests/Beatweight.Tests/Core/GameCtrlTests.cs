/*
 * Checks the game state machine in GameCtrl by replacing its two partners, the music player and
 * the run, with recorders. StartWithRecorders puts both in place and plays one frame; from then on
 * everything GameCtrl asks of them lands in the shared calls list in the order it happened. Tests
 * either request a state through UpdateGameState, which also runs that state's action, or set
 * curState directly, which changes the state alone. The Actions view hides the music ticks, so a
 * test that cares about them reads calls itself.
 */
using Beatweight.Audio;
using Beatweight.Core;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class GameCtrlTests : EngineTest
{
    private readonly List<string> calls = [];

    // What the state machine asked for, without the music player's own frame ticks.
    private IEnumerable<string> Actions => calls.Where(c => c != "music Update");

    /// <summary>
    /// The recorders must be provided before the first Step, because that frame already asks the
    /// run for GameReady. Tests that want only later calls clear the list afterwards.
    /// </summary>
    private TestGame StartWithRecorders()
    {
        var game = new TestGame();
        Singleton<NativeAudioMgr>.Provide(new RecordingMusic(calls));
        Singleton<PlayerManager>.Provide(new RecordingRun(calls));
        game.Step();
        return game;
    }

    [Fact]
    public void The_first_frame_asks_the_run_to_ready_song_1001()
    {
        StartWithRecorders();
        Assert.Equal(GameState.GameReady, GameCtrl.Instance.GameState);
        Assert.Equal(["GameReady 1001"], Actions);
    }

    /// <summary>
    /// The names do not line up one to one: the GameStart state asks for nothing, while GameRunning
    /// calls the run's GameStart. GamePause pauses the music and leaves the run's own GamePause
    /// uncalled, which would otherwise show in the list.
    /// </summary>
    public static TheoryData<GameState, string[]> StateActions => new()
    {
        { GameState.None, [] },
        { GameState.GameReady, ["GameReady 1001"] },
        { GameState.GameStart, [] },
        { GameState.GameRunning, ["GameStart"] },
        { GameState.GameEnd, ["GameEnd"] },
        { GameState.GamePause, ["music Pause"] },
        { GameState.GameDie, ["GameDie"] },
        { GameState.GameRevive, ["GameRevive"] },
    };

    [Theory]
    [MemberData(nameof(StateActions))]
    public void Each_requested_state_is_stored_and_runs_its_action_every_time(GameState state, string[] action)
    {
        StartWithRecorders();
        calls.Clear();
        GameCtrl.Instance.UpdateGameState(state);
        // The same state is requested again on purpose: the action has to run a second time even
        // though the state does not change.
        GameCtrl.Instance.UpdateGameState(state);
        Assert.Equal(state, GameCtrl.Instance.curState);
        Assert.Equal([.. action, .. action], Actions);
    }

    [Theory]
    [InlineData(GameState.GameRunning, 3)]
    [InlineData(GameState.GameReady, 0)]
    [InlineData(GameState.GameStart, 0)]
    [InlineData(GameState.GamePause, 0)]
    [InlineData(GameState.GameDie, 0)]
    public void The_run_advances_only_while_running(GameState state, int advances)
    {
        TestGame game = StartWithRecorders();
        // Set directly so that no state action runs; only the frames that follow can add entries.
        GameCtrl.Instance.curState = state;
        calls.Clear();
        game.Step(3);
        Assert.Equal(advances, calls.Count(c => c == "OnUpdate"));
    }

    [Fact]
    public void A_request_made_during_the_run_is_in_force_at_once()
    {
        TestGame game = StartWithRecorders();
        var run = (RecordingRun)Singleton<PlayerManager>.Instance;
        GameState seenAfterDeath = GameState.None;
        run.DuringUpdate = () =>
        {
            // Calls back into the state machine from inside its own tick. Reading the state on the
            // next line shows that the request takes effect immediately and does not wait for the
            // next frame.
            run.handleGameState!(GameState.GameDie);
            seenAfterDeath = GameCtrl.Instance.GameState;
            run.DuringUpdate = null;
        };
        GameCtrl.Instance.UpdateGameState(GameState.GameRunning);
        game.Step();
        Assert.Equal(GameState.GameDie, seenAfterDeath);
        Assert.Equal(["GameReady 1001", "GameStart", "OnUpdate", "GameDie"], Actions);
    }

    [Fact]
    public void The_state_machine_ticks_after_the_music_player()
    {
        TestGame game = StartWithRecorders();
        GameCtrl.Instance.curState = GameState.GameRunning;
        calls.Clear();
        game.Step();
        Assert.Equal(["music Update", "OnUpdate"], calls.Where(c => c is "music Update" or "OnUpdate"));
    }

    private sealed class RecordingRun(List<string> calls) : PlayerManager
    {
        public RecordingRun()
            : this([])
        {
        }

        public Action? DuringUpdate { get; set; }

        public override void GameReady(int id) => calls.Add("GameReady " + id);

        public override void GameStart() => calls.Add("GameStart");

        public override void GameEnd() => calls.Add("GameEnd");

        public override void GameDie() => calls.Add("GameDie");

        public override void GameRevive() => calls.Add("GameRevive");

        public override void GamePause() => calls.Add("GamePause");

        public override void OnUpdate()
        {
            // Recorded before the hook runs, so a request made by the hook appears after OnUpdate
            // in the list.
            calls.Add("OnUpdate");
            DuringUpdate?.Invoke();
        }
    }

    private sealed class RecordingMusic : NativeAudioMgr
    {
        private readonly List<string> calls;

        public RecordingMusic()
            : this([])
        {
        }

        public RecordingMusic(List<string> calls)
        {
            this.calls = calls;
            // Takes the Music slot, which runs ahead of the others, so these ticks can be compared
            // in order with the run's OnUpdate.
            FrameUpdateManager.RegisterUpdate(FrameCallbackOrder.Music, () => this.calls.Add("music Update"));
        }

        public override void Pause() => calls.Add("music Pause");
    }
}
