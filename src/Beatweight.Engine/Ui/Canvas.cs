using System.Numerics;

namespace Beatweight.Engine;

/// <summary>
/// A root of UI drawn over the 3D view, laid out against the 720 × 1560 reference and scaled to
/// the game view's height. A view wider than the reference (a landscape window, a full 16:9 screen)
/// keeps the layout as a column in its middle, at the same scale, while the 3D view fills the width.
/// Canvases draw in <see cref="SortOrder"/>, lowest first; of two with the same order, the one made
/// later draws on top. The pointer reaches the canvas on top first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Reference width of the layout; with <see cref="ReferenceHeight"/> the one definition of the reference size.</summary>
    public const float ReferenceWidth = 720f;

    /// <summary>Reference height of the layout.</summary>
    public const float ReferenceHeight = 1560f;

    /// <summary>Drawing order among canvases.</summary>
    public int SortOrder { get; set; }

    /// <summary>View pixels per canvas unit: the view's height over the reference height.</summary>
    public static float ViewScale => Input.ViewSize.Y > 0f ? Input.ViewSize.Y / ReferenceHeight : 1f;

    /// <summary>View pixels left of the layout's column: none unless the view is wider than the reference.</summary>
    public static float ViewOffsetX => ColumnOffset(Input.ViewSize.X, Input.ViewSize.Y);

    /// <summary>A point in view pixels (origin top left, as the pointer reports it) in canvas units (origin bottom left, y up).</summary>
    public static Vector2 ViewToCanvas(Vector2 viewPixels)
    {
        float scale = ViewScale;
        return new Vector2((viewPixels.X - ViewOffsetX) / scale, (Input.ViewSize.Y - viewPixels.Y) / scale);
    }

    /// <summary>A point in canvas units in view pixels.</summary>
    public static Vector2 CanvasToView(Vector2 canvasPoint)
    {
        float scale = ViewScale;
        return new Vector2((canvasPoint.X * scale) + ViewOffsetX, Input.ViewSize.Y - (canvasPoint.Y * scale));
    }

    /// <summary>Pixels left of the layout's column in a view of this size: the column is as tall as the view, at the reference aspect.</summary>
    public static float ColumnOffset(float viewWidth, float viewHeight) =>
        MathF.Max(0f, (viewWidth - (viewHeight * ReferenceWidth / ReferenceHeight)) / 2f);

    /// <inheritdoc/>
    protected internal override void Awake() => RenderRegistry.Canvases.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => RenderRegistry.Canvases.Remove(this);
}
