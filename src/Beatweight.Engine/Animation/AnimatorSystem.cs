namespace Beatweight.Engine;

/// <summary>
/// Evaluates every active animator once a frame, after the components' frame ticks (so parameters
/// set in a frame tick show in the same frame) and before the late ticks. Animators are walked by
/// index up to the count at the start; one destroyed during the walk is skipped and swept after.
/// </summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private static readonly AnimatorSystem instance = new();
    private static readonly List<Animator> animators = [];
    private static bool registered;
    private static bool sweep;

    static AnimatorSystem() => EngineReset.Register(Reset);

    private AnimatorSystem()
    {
    }

    public static void Add(Animator animator)
    {
        if (!registered)
        {
            EngineSystems.Add(FrameStage.AfterUpdate, instance);
            registered = true;
        }
        animators.Add(animator);
    }

    public static void Remove(Animator animator)
    {
        int index = animators.IndexOf(animator);
        if (index < 0)
            return;
        // Left in place as a hole during a walk, swept out afterwards.
        animators[index] = null!;
        sweep = true;
    }

    /// <inheritdoc/>
    public void Tick()
    {
        float delta = Time.DeltaTime;
        int count = animators.Count;
        for (int i = 0; i < count; i++)
        {
            Animator? a = animators[i];
            if (a is null || !a.IsActiveAndEnabled)
                continue;
            try
            {
                a.Evaluate(delta);
            }
            catch (Exception e) when (!Scene.CrashOnError)
            {
                Log.Error("Animator on " + a.GameObject.Path + ": " + e);
            }
        }
        if (sweep)
        {
            sweep = false;
            animators.RemoveAll(static a => a is null);
        }
    }

    private static void Reset()
    {
        animators.Clear();
        registered = false;
        sweep = false;
    }
}
