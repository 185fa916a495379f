using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Net;
using Beatweight.Tests.Support;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Loader;

/// <summary>A scene load of the game scene builds it again from its definition.</summary>
public sealed class GameSceneLoadTests : EngineTest
{
    [Fact]
    public void Loading_the_game_scene_builds_it_afresh_with_a_new_task_host_and_one_entry()
    {
        // The analytics check counted in frames, so both starts finish it within the steps below on any machine.
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection([new("Analytics:ReadyAfterFrames", "5")]).Build());
        var game = new TestGame();
        game.Step(30);
        GameObject oldGame = Scene.Find("Game")!;
        RoutineMgr oldHost = RoutineMgr.Instance!;
        int inits = 0;
        string[] atStart = [.. Errors];

        RoutineMgr.LoadSceneAsyc(GameScene.SceneName, () => inits++);
        game.Step(30);

        Assert.Equal(1, inits);
        Assert.True(oldGame.IsDestroyed);
        Assert.NotSame(oldGame, Scene.Find("Game"));
        Assert.NotSame(oldHost, RoutineMgr.Instance);
        Assert.Single(Scene.Roots, r => r.Name == "Main" && !r.IsDestroyed);
        // The second start says what the first said, and nothing more.
        Assert.Equal(atStart, Errors.Skip(atStart.Length));
    }
}
