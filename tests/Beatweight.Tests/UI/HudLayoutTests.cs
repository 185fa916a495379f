using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;
using Beatweight.Tests.Run;
using Beatweight.Tests.Support;
using Beatweight.UI;

namespace Beatweight.Tests.UI;

/// <summary>The run's display leaves the road ahead to the road: nothing of it covers the way from the runner to the horizon.</summary>
public sealed class HudLayoutTests : EngineTest
{
    private const PanelType Game = PanelType.GamePanel;

    // The road's surface (3.6 wide), and the height up to the top of a door's number plate.
    private const float RoadHalfWidth = 1.8f;
    private const float PlateTop = 1.8f;

    // Doors are read from the horizon until this close; the road itself from just past her (half a unit, her body's depth).
    private const float ReadUntilAhead = 5f;
    private const float RoadFrom = 0.5f;
    private const float Horizon = 120f;

    public static TheoryData<float> Sides => new() { -CourseGeometry.RoadHalfWidth, 0f, CourseGeometry.RoadHalfWidth };

    [Theory]
    [MemberData(nameof(Sides))]
    public void Nothing_of_the_run_display_covers_the_road_or_the_doors_ahead(float side)
    {
        using var rig = new RunRig(DataDir, (1001, 9f, "2 c1 0; 30 c3 0", 0));
        rig.Start();
        RunRig.Run.player.LocalPos = new Vector3(side, RunRig.Run.player.LocalPos.Y, 0f);
        rig.Seconds(2.5f);
        // The widest praise, popped up in full.
        Assert.IsType<GamePanel>(UIPanelManager.Instance.TopPanel()).RefreshTipImage(3);
        rig.Seconds(0.3f);
        Assert.Equal(Vector3.One, ScreenRig.Scale(Game, "Anchor/Game/TipImage"));

        Camera camera = GameCommons.PlayerCameraTrans.GameObject.GetComponent<Camera>()!;
        float ground = RunRig.Run.player.Pos.Y;
        float feet = RunRig.Run.player.Pos.Z;
        Vector2[] road = Hull(camera, ground, ground, feet + RoadFrom, feet + Horizon);
        Vector2[] doors = Hull(camera, ground, ground + PlateTop, feet + ReadUntilAhead, feet + Horizon);

        List<(string Path, UiRect Rect)> shown = ShownRects();
        Assert.Contains(shown, e => e.Path.EndsWith("/WeightBG/Band/Win", StringComparison.Ordinal));
        Assert.Contains(shown, e => e.Path.EndsWith("/TipImage/good", StringComparison.Ordinal));
        foreach ((string path, UiRect rect) in shown)
        {
            Assert.False(Overlaps(road, rect), path + " covers the road at " + rect);
            Assert.False(Overlaps(doors, rect), path + " covers the doors ahead at " + rect);
        }
    }

    // Every element of the run's display drawn during a run: the game group but its end pictures, and the gold.
    private static List<(string, UiRect)> ShownRects()
    {
        var found = new List<(string, UiRect)>();
        Transform panel = UiRig.Element(Game, "Anchor").Transform;
        Collect(panel.Find("Game")!, "Anchor/Game", found);
        Collect(panel.Find("Money")!, "Anchor/Money", found);
        return found;
    }

    private static void Collect(Transform t, string path, List<(string, UiRect)> into)
    {
        if (!t.GameObject.ActiveSelf || t.GameObject.Name is "Dialog" or "Fail")
            return;
        if (t.GameObject.GetComponent<RectTransform>() is RectTransform rect && (t.GameObject.GetComponent<UiImage>() is not null || t.GameObject.GetComponent<UiText>() is not null))
            into.Add((path, rect.CanvasRect));
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name, into);
    }

    // The box of road from z0 to z1 (y0 to y1 high) as it shows on the canvas: the hull of its corners.
    private static Vector2[] Hull(Camera camera, float y0, float y1, float z0, float z1)
    {
        var points = new List<Vector2>();
        foreach (float x in new[] { -RoadHalfWidth, RoadHalfWidth })
        {
            foreach (float y in new[] { y0, y1 })
            {
                foreach (float z in new[] { z0, z1 })
                {
                    Vector3 v = camera.ViewportPoint(new Vector3(x, y, z), Canvas.ReferenceWidth / Canvas.ReferenceHeight);
                    Assert.True(v.Z > 0f, "the road is behind the camera");
                    points.Add(new Vector2(v.X * Canvas.ReferenceWidth, v.Y * Canvas.ReferenceHeight));
                }
            }
        }
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            foreach (Vector2 p in points)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                    hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
            points.Reverse();
        }
        return [.. hull];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    // Separating axes: the rectangle's two and each edge normal of the (convex) hull.
    private static bool Overlaps(Vector2[] hull, UiRect rect)
    {
        Vector2[] corners = [rect.Min, new(rect.Max.X, rect.Min.Y), rect.Max, new(rect.Min.X, rect.Max.Y)];
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (int i = 0; i < hull.Length; i++)
        {
            Vector2 edge = hull[(i + 1) % hull.Length] - hull[i];
            axes.Add(new Vector2(-edge.Y, edge.X));
        }
        foreach (Vector2 axis in axes)
        {
            (float min, float max) a = Project(hull, axis);
            (float min, float max) b = Project(corners, axis);
            if (a.max <= b.min || b.max <= a.min)
                return false;
        }
        return true;
    }

    private static (float, float) Project(Vector2[] points, Vector2 axis)
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        foreach (Vector2 p in points)
        {
            float d = Vector2.Dot(p, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
        return (min, max);
    }
}
