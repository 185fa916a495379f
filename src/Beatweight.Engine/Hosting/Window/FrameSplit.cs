namespace Beatweight.Engine;

/// <summary>
/// Where one window frame's time went, in seconds: the game's logic (the engine's frame), drawing
/// it, presenting it (the swap and the wait for the frame's turn), and the part of the logic spent
/// blocked on the disk.
/// </summary>
public readonly record struct FrameSplit(double Logic, double Draw, double Present, double BlockedOnIo);
