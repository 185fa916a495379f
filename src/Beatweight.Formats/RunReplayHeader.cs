namespace Beatweight.Formats;

/// <summary>What a replay file says of itself before its body: enough to rank it and to know whether it can play.</summary>
public readonly record struct RunReplayHeader(string GameVersion, int SongId, byte[] MapHash, int Seed, ReplayOutcome Outcome, int Score, int Stars, int Weight, int Money);
