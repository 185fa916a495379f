using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Data;

/// <summary>The packaged table of the downloaded songs' files ("CSV/song_files"), read once.</summary>
public sealed class SongFileManager : Singleton<SongFileManager>
{
    public const string TablePath = "CSV/song_files";

    private OrderedDictionary<int, SongFile> files = [];

    protected override void Init()
    {
        base.Init();
        files = Assets.TextExists(TablePath) ? CsvDataTools.ReadCsvData<SongFile>(TablePath) : [];
    }

    /// <summary>The song's file as the table lists it, or null when the table does not list the song.</summary>
    public SongFile? Get(int songID) => files.GetValueOrDefault(songID);

    /// <summary>Puts another table in place of the packaged one. For tests.</summary>
    internal void Replace(IEnumerable<SongFile> table)
    {
        files = [];
        foreach (SongFile file in table)
            files[file.id] = file;
    }

    public override void Dispose()
    {
    }
}
