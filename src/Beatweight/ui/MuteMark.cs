using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using static Beatweight.UI.AdOverlayParts;

namespace Beatweight.UI;

/// <summary>
/// The mark that says the game is muted (the M key): a struck-out note and "MUTED" in the top right
/// corner, under the gold, over every screen and ad, for as long as the sound is off.
/// </summary>
public sealed class MuteMark : Component
{
    public const string ObjectName = "MuteLayer";

    /// <summary>Above the ads' canvas: muting while an ad shows still shows.</summary>
    public const int SortOrder = 110;

    /// <summary>The mark, in canvas units from the top right corner.</summary>
    public static readonly Vector2 Size = new(170f, 56f);

    public static readonly Vector2 Position = new(-20f, -104f);

    private GameObject mark = null!;

    /// <summary>The mark's object (for looking at it): active while the sound is muted.</summary>
    public GameObject Mark => mark;

    /// <summary>The mark's object with its canvas, under the UI root.</summary>
    public static MuteMark Create(Transform uiRoot)
    {
        var obj = new GameObject(ObjectName, uiRoot) { Layer = Camera.UiLayer };
        obj.AddComponent<RectTransform>().Stretch();
        obj.AddComponent<Canvas>().SortOrder = SortOrder;
        return obj.AddComponent<MuteMark>();
    }

    protected override void Start()
    {
        RectTransform box = Box(Transform, "Mark", Vector2.One, Size, Position, Vector2.One);
        Image(box, "panel_dark", Rgba.White);
        Transform b = box.Transform;
        Image(Box(b, "Note", new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(34f, 0f)), "icon_music", Rgba.White);
        RectTransform slash = Box(b, "Slash", new Vector2(0f, 0.5f), new Vector2(54f, 7f), new Vector2(34f, 0f));
        Image(slash, "white", Rgba.FromHex("#FF4D5E"));
        slash.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        Text(Box(b, "Text", new Vector2(0f, 0.5f), new Vector2(104f, 40f), new Vector2(62f, 0f), new Vector2(0f, 0.5f)),
            "MUTED", 28f, Rgba.White, TextAlign.MiddleLeft);
        mark = box.GameObject;
        mark.SetActive(PlayerSettings.Muted);
    }

    protected override void LateUpdate()
    {
        bool muted = PlayerSettings.Muted;
        if (mark.ActiveSelf != muted)
            mark.SetActive(muted);
    }
}
