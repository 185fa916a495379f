using System.Text.Json;

namespace Beatweight.Tests.Replay;

/// <summary>What two traces of a run must share for one to be the other played again.</summary>
internal static class ReplayRuns
{
    /// <summary>
    /// Every meeting (row, kind, what it did, the weight after), score, death (cause, weight, music
    /// time) and end of a trace, in order, then the stars it rose through: a star comes on a frame
    /// of its own, so where it falls among the meetings is the frame rate's.
    /// </summary>
    public static List<string> Outcome(IEnumerable<string> traceLines)
    {
        var seen = new List<string>();
        var stars = new List<string>();
        foreach (string line in traceLines)
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement e = doc.RootElement;
            switch (e.GetProperty("event").GetString())
            {
                case "meet":
                    seen.Add($"meet {e.GetProperty("row")} {e.GetProperty("kind")} {e.GetProperty("did")} {e.GetProperty("weight")}");
                    break;
                case "die":
                    seen.Add($"die {e.GetProperty("cause")} {e.GetProperty("weight")} at {e.GetProperty("at").GetSingle():F1}");
                    break;
                case "stars":
                    stars.Add($"stars {e.GetProperty("stars")}");
                    break;
                case "score":
                    seen.Add($"score {e.GetProperty("score")}");
                    break;
                case "run" when e.GetProperty("what").GetString() is "won" or "lost":
                    seen.Add("run " + e.GetProperty("what").GetString());
                    break;
            }
        }
        seen.AddRange(stars);
        return seen;
    }

    /// <summary>The first place two outcomes part, for a message that says where.</summary>
    public static string FirstDifference(List<string> kept, List<string> played)
    {
        for (int i = 0; i < Math.Min(kept.Count, played.Count); i++)
        {
            if (kept[i] != played[i])
                return $"at {i}: kept \"{kept[i]}\", played \"{played[i]}\"";
        }
        return $"kept {kept.Count} lines, played {played.Count}";
    }
}
