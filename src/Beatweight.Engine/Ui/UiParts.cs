/*
 * Sorts an object's components into typed slots in one loop, keeping the first match in list order
 * and leaving a slot null when nothing fits.
 */
namespace Beatweight.Engine;

/// <summary>The UI components of one object, gathered in one pass over its component list.</summary>
internal struct UiParts
{
    public RectTransform? Rect;
    public UiImage? Image;
    public UiText? Text;
    public UiMask? Mask;
    public UiLayoutGroup? Group;
    public bool IsCanvas;

    public static void Gather(GameObject obj, out UiParts parts)
    {
        parts = default;
        IReadOnlyList<Component> list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            // Skipped before the switch, since a destroyed component stored first would make ??=
            // ignore a live one later in the list.
            if (c.IsDestroyed)
                continue;
            switch (c)
            {
                case RectTransform r:
                    parts.Rect ??= r;
                    break;
                case UiImage image:
                    parts.Image ??= image;
                    break;
                case UiText text:
                    parts.Text ??= text;
                    break;
                // A disabled mask matches no case, so a later enabled one can still take the slot;
                // images and texts are stored without this test.
                case UiMask mask when mask.Enabled:
                    parts.Mask ??= mask;
                    break;
                case UiLayoutGroup group when group.Enabled:
                    parts.Group ??= group;
                    break;
                case Canvas:
                    parts.IsCanvas = true;
                    break;
            }
        }
    }
}
