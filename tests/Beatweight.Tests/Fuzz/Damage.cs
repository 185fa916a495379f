using System.Text;
using CsCheck;

namespace Beatweight.Tests.Fuzz;

/// <summary>
/// One change a damaged file can have suffered: cut short, a byte flipped, NULs, CRs or line ends
/// slipped in, a huge cell, or a field replaced by a value of the wrong type. Positions are fractions
/// of the file's length at the time, so a damage applies to any file.
/// </summary>
internal abstract record Damage
{
    /// <summary>Values of the wrong type (or the right type, out of range) put in place of a field.</summary>
    public static readonly string[] WrongValues =
    [
        "", "abc", "NaN", "Infinity", "-Infinity", "-1", "-0", "0", "1e40", "-1e40", "1e30", "2000000000", "99999999999",
        "null", "true", "[]", "{}", "\"x\"", "\"\"", "[1,2]", "{\"a\":1}", "\u0000", "\r", "1.5.5", "0x10", "∞", "💥",
    ];

    private static readonly byte[] Slipped = [0, (byte)'\r', (byte)'\n', (byte)',', (byte)'"', (byte)'{', (byte)'}', 0xFF, 0xC3];

    /// <summary>1 to <paramref name="most"/> damages; huge cells up to <paramref name="hugest"/> characters.</summary>
    public static Gen<Damage[]> Gen(int most = 4, int hugest = 300_000) =>
        CsCheck.Gen.OneOf<Damage>(
            CsCheck.Gen.Double[0, 1].Select(at => (Damage)new Cut(at)),
            CsCheck.Gen.Select(CsCheck.Gen.Double[0, 1], CsCheck.Gen.Byte[1, 255], (at, mask) => (Damage)new Flip(at, mask)),
            CsCheck.Gen.Select(CsCheck.Gen.Double[0, 1], CsCheck.Gen.Int[1, 64], CsCheck.Gen.OneOf(Slipped), (at, n, b) => (Damage)new Slip(at, n, b)),
            CsCheck.Gen.Select(CsCheck.Gen.Double[0, 1], CsCheck.Gen.Int[1_000, hugest], (at, n) => (Damage)new HugeCell(at, n)),
            CsCheck.Gen.Select(CsCheck.Gen.Double[0, 1], CsCheck.Gen.OneOf(WrongValues), (at, value) => (Damage)new WrongValue(at, value)),
            CsCheck.Gen.Double[0, 1].Select(at => (Damage)new DropLine(at)))
        .Array[1, most];

    /// <summary>The file after every damage, in order.</summary>
    public static byte[] Apply(byte[] file, Damage[] damages)
    {
        byte[] bytes = file;
        foreach (Damage damage in damages)
            bytes = damage.ApplyTo(bytes);
        return bytes;
    }

    /// <summary>A short description for a failing case: what was done, never the huge bytes.</summary>
    public static string Describe(Damage[] damages) => string.Join("; ", damages.Select(d => d.ToString()));

    protected abstract byte[] ApplyTo(byte[] bytes);

    protected static int Index(double at, int length) => Math.Clamp((int)(at * length), 0, length);

    private static byte[] Splice(byte[] bytes, int start, int end, ReadOnlySpan<byte> insert)
    {
        var result = new byte[bytes.Length - (end - start) + insert.Length];
        bytes.AsSpan(0, start).CopyTo(result);
        insert.CopyTo(result.AsSpan(start));
        bytes.AsSpan(end).CopyTo(result.AsSpan(start + insert.Length));
        return result;
    }

    private sealed record Cut(double At) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes) => bytes[..Index(At, bytes.Length)];
    }

    private sealed record Flip(double At, byte Mask) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes)
        {
            if (bytes.Length == 0)
                return bytes;
            byte[] copy = (byte[])bytes.Clone();
            copy[Math.Min(Index(At, bytes.Length), bytes.Length - 1)] ^= Mask;
            return copy;
        }
    }

    private sealed record Slip(double At, int Count, byte Value) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes)
        {
            int at = Index(At, bytes.Length);
            return Splice(bytes, at, at, Enumerable.Repeat(Value, Count).ToArray());
        }
    }

    private sealed record HugeCell(double At, int Length) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes)
        {
            int at = Index(At, bytes.Length);
            var cell = new byte[Length];
            cell.AsSpan().Fill((byte)'7');
            return Splice(bytes, at, at, cell);
        }
    }

    // The field around the position (between separators of a table or a JSON file) gets another value.
    private sealed record WrongValue(double At, string Value) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes)
        {
            int at = Index(At, bytes.Length);
            int start = at;
            while (start > 0 && !IsSeparator(bytes[start - 1]))
                start--;
            int end = at;
            while (end < bytes.Length && !IsSeparator(bytes[end]))
                end++;
            return Splice(bytes, start, end, Encoding.UTF8.GetBytes(Value));
        }

        private static bool IsSeparator(byte b) => b is (byte)',' or (byte)'\n' or (byte)':' or (byte)'{' or (byte)'}' or (byte)'[' or (byte)']';
    }

    private sealed record DropLine(double At) : Damage
    {
        protected override byte[] ApplyTo(byte[] bytes)
        {
            int at = Index(At, bytes.Length);
            int start = at;
            while (start > 0 && bytes[start - 1] != (byte)'\n')
                start--;
            int end = at;
            while (end < bytes.Length && bytes[end] != (byte)'\n')
                end++;
            return Splice(bytes, start, Math.Min(end + 1, bytes.Length), []);
        }
    }
}
