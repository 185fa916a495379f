using System.Numerics;
using Beatweight.Core;
using Beatweight.Tests.Support;
using Beatweight.Tests.UI;
using Beatweight.UI;

namespace Beatweight.Tests.Run;

public sealed class LostFinishTests : EngineTest
{
    // At a slow frame rate the outro's timer steps over the moment the picture comes; it comes all the same.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.17f)]
    public void A_finish_too_heavy_to_win_shows_why_on_its_picture(float step)
    {
        // Seven burgers: 62, alive but past the band.
        string map = string.Join("; ", Enumerable.Range(0, 7).Select(i => $"{2f + (i * 0.5f)} c1 0")) + "; 8 c3 0";
        using var rig = new RunRig(DataDir, step, null, (1001, 9f, map, 0));
        rig.Start();
        rig.RunUntil(() => RunRig.State == GameState.GameEnd, 900);
        rig.Game.Step((int)MathF.Ceiling(4.3f / step));
        Assert.Equal(62, RunRig.Run.playerWeight);
        Assert.Equal(new Vector3(0.9f), ScreenRig.Scale(PanelType.GamePanel, "Anchor/Game/Fail"), new ApproxVector(0.01f));
        Assert.Equal("Too heavy to win: 81 KG\nFinish between 48 and 78 KG", RunRig.Text(PanelType.GamePanel, "Anchor/Game/Fail/Why/Text"));
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
