using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// Shows the child "WhenRight" when its object stands right of the middle of the track and "WhenLeft"
/// when it stands left of it (both in the middle): a side road marks only the gap beside it. Switches
/// have no tick of their own: once a frame, after the late ticks, <see cref="LateStage"/> looks again
/// only at the switches whose objects moved.
/// </summary>
public sealed class SideSwitch : Component
{
    public const string RightChild = "WhenRight";
    public const string LeftChild = "WhenLeft";

    private static readonly WorldLocal<Field> fieldOfWorld = new(static () => new Field());

    private GameObject? right;
    private GameObject? left;
    private int lastVersion = int.MinValue;

    /// <summary>The system that sets the moved switches of this engine world (added with the course's kinds).</summary>
    public static IFrameSystem LateStage => fieldOfWorld.Value;

    protected override void Awake()
    {
        right = Transform.Find(RightChild)?.GameObject;
        left = Transform.Find(LeftChild)?.GameObject;
        fieldOfWorld.Value.Switches.Add(this);
    }

    protected override void OnDestroy() => fieldOfWorld.Value.Switches.Remove(this);

    private void Set()
    {
        int version = Transform.Version;
        if (version == lastVersion)
            return;
        lastVersion = version;
        float x = Transform.Position.X;
        right?.SetActive(x >= -0.01f);
        left?.SetActive(x <= 0.01f);
    }

    private sealed class Field : IFrameSystem
    {
        public readonly MovedSet<SideSwitch> Switches = new();
        private readonly List<SideSwitch> moved = [];

        public void Tick()
        {
            Switches.TakeMoved(moved);
            for (int i = 0; i < moved.Count; i++)
            {
                if (!moved[i].IsDestroyed)
                    moved[i].Set();
            }
            moved.Clear();
        }
    }
}
