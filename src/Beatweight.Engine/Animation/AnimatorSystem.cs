namespace Beatweight.Engine;

/// <summary>
/// Evaluates every active animator of a world once a frame, after the components' frame ticks (so
/// parameters set in a frame tick show in the same frame) and the tweens, before the late ticks. Animators are walked by
/// index up to the count at the start; one destroyed during the walk is skipped and swept after.
/// </summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator> evaluated = [];
    private bool holes;

    // The current world's animators under the names the code below has always used.
    private static List<Animator> animators => World.Current.Animators.evaluated;

    private static ref bool sweep => ref World.Current.Animators.holes;

    public static void Add(Animator animator) => animators.Add(animator);

    public static void Remove(Animator animator)
    {
        int index = animators.IndexOf(animator);
        if (index < 0)
            return;
        // Left in place as a hole during a walk, swept out afterwards.
        animators[index] = null!;
        sweep = true;
    }

    /// <summary>The frame's animator pass.</summary>
    public void Tick()
    {
        if (evaluated.Count == 0)
            return;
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
}
