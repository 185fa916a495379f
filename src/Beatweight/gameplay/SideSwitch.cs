using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Shows the child "WhenRight" when its object stands right of the middle of the track and "WhenLeft"
/// when it stands left of it (both in the middle): a side road marks only the gap beside it.
/// </summary>
public sealed class SideSwitch : Component
{
    public const string RightChild = "WhenRight";
    public const string LeftChild = "WhenLeft";

    private GameObject? right;
    private GameObject? left;
    private int lastVersion = int.MinValue;

    protected override void Awake()
    {
        right = Transform.Find(RightChild)?.GameObject;
        left = Transform.Find(LeftChild)?.GameObject;
    }

    protected override void LateUpdate()
    {
        int version = Transform.Version;
        if (version == lastVersion)
            return;
        lastVersion = version;
        float x = Transform.Position.X;
        right?.SetActive(x >= -0.01f);
        left?.SetActive(x <= 0.01f);
    }
}
