using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Beatweight.Data;

/// <summary>
/// One column of a record type: how a cell is converted and stored into its field. The setters are
/// compiled once per field, so filling a record costs no reflection.
/// </summary>
internal abstract class CsvColumn<T>
    where T : class
{
    protected CsvColumn(FieldInfo field)
    {
        Field = field;
        Label = field.ToString() ?? field.Name;
    }

    public FieldInfo Field { get; }

    /// <summary>The field's type and name as error lines show it, e.g. "Int32 goldNum".</summary>
    public string Label { get; }

    /// <summary>Stores the converted cell; returns null, or why the cell does not convert (the field then keeps its default).</summary>
    public abstract string? Set(T record, ReadOnlySpan<char> cell, CsvTextPool pool);

    public static CsvColumn<T> For(FieldInfo field)
    {
        Type type = field.FieldType;
        if (type == typeof(int))
            return new IntColumn(field);
        if (type == typeof(float))
            return new FloatColumn(field);
        if (type == typeof(string))
            return new TextColumn(field);
        return new ConvertedColumn(field);
    }

    private static Action<T, TValue> CompileSetter<TValue>(FieldInfo field)
    {
        if (field.IsInitOnly)
            return (record, value) => field.SetValue(record, value);
        ParameterExpression record = Expression.Parameter(typeof(T), "record");
        ParameterExpression value = Expression.Parameter(typeof(TValue), "value");
        return Expression.Lambda<Action<T, TValue>>(
            Expression.Assign(Expression.Field(record, field), value), record, value).Compile();
    }

    private sealed class IntColumn(FieldInfo field) : CsvColumn<T>(field)
    {
        private readonly Action<T, int> set = CompileSetter<int>(field);

        public override string? Set(T record, ReadOnlySpan<char> cell, CsvTextPool pool)
        {
            ReadOnlySpan<char> text = cell.Trim();
            if (CsvNumbers.TryParseInt(text, out int value))
            {
                set(record, value);
                return null;
            }
            // The failure path is rare: parse again for the runtime's own description of the fault.
            try
            {
                _ = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            catch (FormatException e)
            {
                return e.Message;
            }
            catch (OverflowException e)
            {
                return e.Message;
            }
            return "not an integer";
        }
    }

    private sealed class FloatColumn(FieldInfo field) : CsvColumn<T>(field)
    {
        private readonly Action<T, float> set = CompileSetter<float>(field);

        public override string? Set(T record, ReadOnlySpan<char> cell, CsvTextPool pool)
        {
            ReadOnlySpan<char> text = cell.Trim();
            if (CsvNumbers.TryParseFloat(text, out float value))
            {
                set(record, value);
                return null;
            }
            try
            {
                _ = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            catch (FormatException e)
            {
                return e.Message;
            }
            return "not a number";
        }
    }

    private sealed class TextColumn(FieldInfo field) : CsvColumn<T>(field)
    {
        private readonly Action<T, string> set = CompileSetter<string>(field);

        public override string? Set(T record, ReadOnlySpan<char> cell, CsvTextPool pool)
        {
            set(record, pool.Get(cell.Trim()));
            return null;
        }
    }

    /// <summary>Any other field type: converted through the runtime's general conversion (slow, and unused by the game's tables).</summary>
    private sealed class ConvertedColumn(FieldInfo field) : CsvColumn<T>(field)
    {
        public override string? Set(T record, ReadOnlySpan<char> cell, CsvTextPool pool)
        {
            string text = cell.Trim().ToString();
            Type type = Field.FieldType;
            try
            {
                object value = type.IsEnum
                    ? Enum.Parse(type, text, ignoreCase: false)
                    : Convert.ChangeType(text, Nullable.GetUnderlyingType(type) ?? type, CultureInfo.InvariantCulture);
                Field.SetValue(record, value);
                return null;
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                return e.Message;
            }
        }
    }
}
