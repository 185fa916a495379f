using System.Globalization;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Data;

/// <summary>
/// What a beat map and a song's speed must be before a course is laid from them. A course built
/// from a bad time or a bad speed looks like a course and plays like nothing, so each fault gets
/// one error line naming the file, and the build goes on with what is sound.
/// </summary>
public static class BeatMapCheck
{
    /// <summary>The forward speed a course is laid at when the catalogue's speed is unusable.</summary>
    public const float FallbackSpeed = 10f;

    /// <summary>
    /// The rows a course can be laid from, in file order: a row whose time is not a finite number,
    /// lies before the start, or comes before the row above it is left out, as is a row whose
    /// position is not finite. A map without a row is reported (unless its file is missing, which
    /// the table reader has reported already).
    /// </summary>
    public static SongConfig[] Clean(string path, SongConfig[] rows)
    {
        if (rows.Length == 0)
        {
            if (Assets.TextExists(path))
                Log.Error("beat map " + path + " has no rows (it is empty, or holds only blank, NUL or CR characters); the course is empty");
            return rows;
        }
        List<SongConfig>? kept = null;
        float previous = 0f;
        for (int i = 0; i < rows.Length; i++)
        {
            SongConfig row = rows[i];
            string? fault = Fault(row, previous);
            if (fault is null)
            {
                previous = row.time;
                kept?.Add(row);
                continue;
            }
            if (kept is null)
            {
                kept = new List<SongConfig>(rows.Length);
                for (int j = 0; j < i; j++)
                    kept.Add(rows[j]);
            }
            Log.Error("beat map " + path + ", row " + row.id.ToString(CultureInfo.InvariantCulture) + ": " + fault + "; the row is skipped");
        }
        return kept is null ? rows : [.. kept];
    }

    /// <summary>
    /// The speed to lay the course at: the catalogue's when it is a finite number above 0, else
    /// <see cref="FallbackSpeed"/> with an error line naming the catalogue and the song.
    /// </summary>
    public static float CourseSpeed(string catalogue, int songId, float speed)
    {
        if (float.IsFinite(speed) && speed > 0f)
            return speed;
        Log.Error("catalogue " + catalogue + ", song " + songId.ToString(CultureInfo.InvariantCulture) + ": the speed "
            + Text(speed) + " is not a number above 0; the course is laid at speed " + Text(FallbackSpeed));
        return FallbackSpeed;
    }

    private static string? Fault(SongConfig row, float previous)
    {
        if (!float.IsFinite(row.time))
            return "the time " + Text(row.time) + " is not a finite number";
        if (row.time < 0f)
            return "the time " + Text(row.time) + " lies before the start";
        if (row.time < previous)
            return "the time " + Text(row.time) + " comes before the row above it (" + Text(previous) + ")";
        if (!float.IsFinite(row.pos_x))
            return "the position " + Text(row.pos_x) + " is not a finite number";
        return null;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
