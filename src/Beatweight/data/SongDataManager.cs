using System.Globalization;
using Beatweight.Core;
using Beatweight.Rules;

namespace Beatweight.Data;

/// <summary>Reads songs' beat maps ("CSV/Songs/" and the song id).</summary>
public sealed class SongDataManager : Singleton<SongDataManager>
{
    public readonly string songPath = "CSV/Songs/";

    /// <summary>
    /// The song's beat map, read afresh, as a new array in file order. Not cached: a map is read once
    /// per level build, and what the build keeps of it lives in the course. A player's song has its
    /// map in the data folder, beside its music. Rows a course cannot be
    /// laid from (see <see cref="BeatMapCheck.Clean"/>) are reported and left out.
    /// </summary>
    public SongConfig[] ReadData(int id)
    {
        if (UserSongId.IsUserSong(id))
        {
            string file = UserSongLibrary.MapPath(id);
            return BeatMapCheck.Clean(file, [.. CsvDataTools.ReadCsvFile<SongConfig>(file).Values]);
        }
        string path = songPath + id.ToString(CultureInfo.InvariantCulture);
        return BeatMapCheck.Clean(path, [.. CsvDataTools.ReadCsvData<SongConfig>(path).Values]);
    }

    public override void Dispose()
    {
    }
}
