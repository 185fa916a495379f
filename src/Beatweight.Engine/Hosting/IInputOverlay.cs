namespace Beatweight.Engine;

/// <summary>Scripted input laid over the input a host read for a frame (automation, replays).</summary>
public interface IInputOverlay
{
    /// <summary>Changes the input of the given frame (1-based) as the script says.</summary>
    void Apply(int frame, ref InputState state);
}
