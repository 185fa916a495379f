namespace Beatweight.Data;

/// <summary>A holder of one table, read from <see cref="filePath"/> the first time it is asked for.</summary>
public abstract class CsvBaseMgr<T>
    where T : class, new()
{
    /// <summary>The table under its ids, in file order; null until first read.</summary>
    public OrderedDictionary<int, T>? Datas;

    /// <summary>The table's asset path, e.g. "CSV/song_list".</summary>
    public abstract string filePath { get; }

    /// <summary>All records, in table order, as a new array.</summary>
    public T[] GetData() => [.. Load().Values];

    /// <summary>The record with that id, or null.</summary>
    public T? GetSingleData(int _id) => Load().TryGetValue(_id, out T? record) ? record : null;

    private OrderedDictionary<int, T> Load() => Datas ??= CsvDataTools.ReadCsvData<T>(filePath);
}
