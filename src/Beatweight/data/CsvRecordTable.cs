using System.Reflection;

namespace Beatweight.Data;

/// <summary>
/// The columns of a record type: its public instance fields in declaration order (a base type's
/// fields first). Built once per type, the first time a table of that type is read.
/// </summary>
internal static class CsvRecordTable<T>
    where T : class, new()
{
    public static readonly string TypeName = typeof(T).Name;

    public static readonly CsvColumn<T>[] Columns = Build();

    private static CsvColumn<T>[] Build()
    {
        var chain = new List<Type>();
        for (Type? type = typeof(T); type is not null && type != typeof(object); type = type.BaseType)
            chain.Add(type);
        chain.Reverse();

        var columns = new List<CsvColumn<T>>();
        foreach (Type type in chain)
        {
            FieldInfo[] fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order; the reflection API does not promise to keep it.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo field in fields)
                columns.Add(CsvColumn<T>.For(field));
        }
        return [.. columns];
    }
}
