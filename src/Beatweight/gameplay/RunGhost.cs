using System.Numerics;
using Beatweight.Engine;
using Beatweight.Formats;

namespace Beatweight.Gameplay;

/// <summary>
/// A faint runner a moment ahead of her, where the song's best kept run was at that point of the
/// song: along the road at the place of the music <see cref="Lead"/> seconds on, across it as the
/// best run was then. At her own place it would stand hidden in her or beside her out of the
/// camera's view; a moment ahead it shows the way the best run took. It has no collider and judges
/// nothing; a kept run that died for good leaves the road where it died.
/// </summary>
public sealed class RunGhost
{
    /// <summary>Seconds of music the ghost runs ahead of her.</summary>
    public const float Lead = 0.4f;

    /// <summary>The ghost's colour: pale and see-through.</summary>
    public static readonly Rgba Tint = new(170, 220, 255, 120);

    // A body and a head, about the runner's size: her head's top stands about 0.8 over her feet.
    private static readonly Vector3 BodyScale = new(0.3f, 0.5f, 0.26f);
    private static readonly Vector3 BodyAt = new(0f, 0.33f, 0f);
    private static readonly Vector3 HeadScale = new(0.24f, 0.24f, 0.24f);
    private static readonly Vector3 HeadAt = new(0f, 0.7f, 0f);

    // How long after its last sample a run that died for good still shows.
    private const float LingerSeconds = 0.5f;

    private GameObject? root;
    private RunReplay? best;
    private int cursor;
    private float endsAt = float.PositiveInfinity;

    /// <summary>The run the ghost follows, or null while it is away.</summary>
    public RunReplay? Following => best;

    /// <summary>Whether it shows this frame.</summary>
    public bool Shown => root is not null && root.ActiveSelf;

    /// <summary>Where it stands, in the world.</summary>
    public Vector3 Position => root?.Transform.Position ?? Vector3.Zero;

    /// <summary>Follows <paramref name="run"/> from its start; null puts the ghost away.</summary>
    public void Follow(RunReplay? run)
    {
        best = run;
        cursor = 0;
        if (run is null)
        {
            root?.SetActive(false);
            return;
        }
        endsAt = run.Outcome == ReplayOutcome.Died && run.SampleTimes.Length > 0
            ? run.SampleTimes[^1] + LingerSeconds
            : float.PositiveInfinity;
        root ??= Build();
        root.SetActive(false);
    }

    /// <summary>Puts it where the kept run was <see cref="Lead"/> seconds after <paramref name="music"/>, on a road of <paramref name="speed"/> units a second.</summary>
    public void Place(float music, float speed, float groundY)
    {
        if (best is null || root is null)
            return;
        float at = music + Lead;
        bool shown = at <= endsAt;
        if (root.ActiveSelf != shown)
            root.SetActive(shown);
        if (!shown)
            return;
        float x = best.XAt(at, ref cursor);
        root.Transform.Position = new Vector3(x, groundY, speed * at);
    }

    private static GameObject Build()
    {
        var ghost = new GameObject("Ghost");
        Part(ghost, "Body", MeshKind.Cylinder, BodyAt, BodyScale);
        Part(ghost, "Head", MeshKind.Sphere, HeadAt, HeadScale);
        return ghost;
    }

    private static void Part(GameObject ghost, string name, MeshKind kind, Vector3 at, Vector3 scale)
    {
        var part = new GameObject(name, ghost.Transform);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        MeshRenderer mesh = part.AddComponent<MeshRenderer>();
        mesh.Mesh = kind;
        mesh.Color = Tint;
        mesh.Lit = false;
    }
}
