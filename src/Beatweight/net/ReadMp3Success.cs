using Beatweight.Engine;

namespace Beatweight.Net;

/// <summary>A song is at hand: its id, and its decoded clip where one was asked for (else null).</summary>
public delegate void ReadMp3Success(int id, AudioClip? clip);
