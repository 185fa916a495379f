/*
 * Checks that a single step of a new TestGame brings GameCtrl to the GameReady state.
 */
using Beatweight.Core;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Core;

public sealed class StartSequenceTests : EngineTest
{
    [Fact]
    public void First_frame_readies_the_game()
    {
        var game = new TestGame();
        game.Step();
        Assert.Equal(GameState.GameReady, GameCtrl.Instance.GameState);
    }
}
