namespace Beatweight.Engine;

/// <summary>A number of particles emitted at once, a time after the start of each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
