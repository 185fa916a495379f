/*
 * Checks that building a TestGame is what registers the component templates and the UI logic and
 * view classes: the names are unknown after a manager singleton has been touched, and resolve once
 * the game exists.
 */
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.App;

public sealed class GameKindsTests : EngineTest
{
    [Fact]
    public void The_game_kinds_come_from_start_up_and_not_from_the_first_manager_that_needs_them()
    {
        // The manager is touched first on purpose: the three checks below would fail if creating
        // it registered the kinds.
        _ = Singleton<GamePoolManager>.Instance;
        Assert.False(Templates.HasComponent("Spin"));
        Assert.False(Templates.HasComponent("SkinnedMeshRenderer"));
        Assert.Null(UiClassRegistry.CreateLogic(nameof(SettingLogic)));

        _ = new TestGame();

        Assert.True(Templates.HasComponent("Spin"));
        Assert.True(Templates.HasComponent("SkinnedMeshRenderer"));
        Assert.IsType<SettingLogic>(UiClassRegistry.CreateLogic(nameof(SettingLogic)));
        Assert.IsType<TipPanel>(UiClassRegistry.CreateView(nameof(TipPanel)));
    }
}
