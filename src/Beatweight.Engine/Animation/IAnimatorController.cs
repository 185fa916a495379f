namespace Beatweight.Engine;

/// <summary>
/// The motions of one kind of character, written by the game. An <see cref="Animator"/> hands its
/// parameters to its controller every frame; the controller poses the character's transforms (or
/// whatever it drives) from them. What a state looks like is entirely the controller's business.
/// </summary>
public interface IAnimatorController
{
    /// <summary>Called once when the controller is given to an animator: find the transforms it moves.</summary>
    void Bind(Animator animator);

    /// <summary>
    /// An integer parameter took a new value (the time in state starts again). Called at once,
    /// from inside <see cref="Animator.SetInteger(string, int)"/>.
    /// </summary>
    void OnStateChanged(Animator animator, string parameter, int previous, int current);

    /// <summary>A state was asked for by name with <see cref="Animator.Play"/> (the time in state starts again).</summary>
    void OnPlay(Animator animator, string stateName);

    /// <summary>One frame: pose the character for the time spent in the current state.</summary>
    void Evaluate(Animator animator, float timeInState, float deltaTime);
}
