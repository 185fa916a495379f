namespace Beatweight.Engine;

/// <summary>
/// Evaluates every active animator of a world once a frame, after the components' frame ticks (so
/// parameters set in a frame tick show in the same frame) and the tweens, before the late ticks, in
/// the order they were made. Animators are walked by index up to the count at the start; one
/// destroyed or come to rest during the walk is left as a hole and swept after. A resting animator
/// leaves the list and comes back, in its place, when a state starts (woken during the walk, it
/// joins the next frame's).
/// </summary>
internal sealed class AnimatorSystem
{
    private readonly List<Animator?> evaluated = [];
    private readonly List<Animator> woken = [];
    private int made;
    private bool holes;
    private bool walking;

    private static AnimatorSystem S => World.Current.Animators;

    /// <summary>Animators in the frame's list (those not resting).</summary>
    public int Evaluated => evaluated.Count;

    public static void Add(Animator animator)
    {
        AnimatorSystem s = S;
        animator.Order = s.made++;
        animator.Listed = true;
        animator.Resting = false;
        s.evaluated.Add(animator);
    }

    public static void Remove(Animator animator)
    {
        AnimatorSystem s = S;
        s.woken.Remove(animator);
        int index = s.evaluated.IndexOf(animator);
        if (index < 0)
            return;
        // Left in place as a hole during a walk, swept out afterwards.
        s.evaluated[index] = null;
        s.holes = true;
        animator.Listed = false;
    }

    /// <summary>A state starts: a resting animator is evaluated again from the next walk on.</summary>
    public static void Wake(Animator animator)
    {
        if (!animator.Resting)
            return;
        animator.Resting = false;
        if (animator.Listed || animator.IsDestroyed)
            return;
        animator.Listed = true;
        S.woken.Add(animator);
    }

    /// <summary>The frame's animator pass.</summary>
    public void Tick()
    {
        if (woken.Count > 0)
            TakeInWoken();
        if (evaluated.Count == 0)
            return;
        float delta = Time.DeltaTime;
        int count = evaluated.Count;
        walking = true;
        for (int i = 0; i < count; i++)
        {
            Animator? a = evaluated[i];
            if (a is null)
                continue;
            if (!a.Resting && a.IsActiveAndEnabled)
            {
                try
                {
                    a.Evaluate(delta);
                }
                catch (Exception e) when (!Scene.CrashOnError)
                {
                    Log.Error("Animator on " + a.GameObject.Path + ": " + e);
                }
            }
            if (a.Resting)
            {
                evaluated[i] = null;
                a.Listed = false;
                holes = true;
            }
        }
        walking = false;
        if (holes)
            Sweep();
    }

    private void Sweep()
    {
        holes = false;
        evaluated.RemoveAll(static a => a is null);
    }

    // Each goes back where its age puts it, so the walk keeps the order the animators were made in.
    private void TakeInWoken()
    {
        if (walking)
            return;
        if (holes)
            Sweep();
        for (int w = 0; w < woken.Count; w++)
        {
            Animator a = woken[w];
            int at = evaluated.Count;
            while (at > 0 && evaluated[at - 1]!.Order > a.Order)
                at--;
            evaluated.Insert(at, a);
        }
        woken.Clear();
    }
}
