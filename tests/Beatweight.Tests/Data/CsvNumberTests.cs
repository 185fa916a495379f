/*
 * Feeds the same texts to CsvNumbers and to the runtime's invariant-culture parsers and takes the
 * runtime's answer as the expected one. Fixed cases cover signs, bare points, exponents, range
 * limits and malformed cells, while a seeded run covers many plain decimals.
 */
using System.Globalization;
using Beatweight.Data;

namespace Beatweight.Tests.Data;

/// <summary>The table reader's quick number path must agree with the runtime's parser on every text, to the bit.</summary>
public sealed class CsvNumberTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("+7")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("-1.25")]
    [InlineData("16777216")]
    [InlineData("16777217")]
    [InlineData("0.1")]
    [InlineData("3.4028235E38")]
    [InlineData("1e3")]
    [InlineData("0.0000000001")]
    [InlineData("123456789.5")]
    [InlineData("NaN")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(".")]
    [InlineData("1.2.3")]
    [InlineData("1,5")]
    [InlineData("abc")]
    public void A_float_cell_reads_as_the_runtime_reads_it(string text)
    {
        bool expectedOk = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float expected);

        bool ok = CsvNumbers.TryParseFloat(text, out float value);

        Assert.Equal(expectedOk, ok);
        // Comparing bits tells -0 from 0 and lets NaN equal itself. It also catches rounding
        // slips: 16777217 has no exact float and must round as the runtime rounds it.
        if (ok)
            Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(value));
    }

    [Fact]
    public void Random_decimals_read_as_the_runtime_reads_them()
    {
        // The fixed seed repeats the same sequence on each run, and the failing text is the
        // assertion message, so a failure can be reproduced.
        var random = new Random(1001);
        for (int n = 0; n < 200_000; n++)
        {
            int digits = random.Next(1, 10);
            string number = random.NextInt64((long)Math.Pow(10, digits)).ToString(CultureInfo.InvariantCulture);
            // Counts the digits after the point, from none to all: "1234" with 2 gives "12.34",
            // with 4 gives ".1234", and with 0 stays whole.
            int point = random.Next(0, Math.Min(number.Length, 10) + 1);
            string text = (random.Next(2) == 0 ? "-" : "") + number.Insert(number.Length - point, point > 0 ? "." : "");
            float expected = float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

            Assert.True(CsvNumbers.TryParseFloat(text, out float value), text);
            Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(value), text);
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("+12")]
    [InlineData("999999999")]
    [InlineData("2147483647")]
    [InlineData("-2147483648")]
    [InlineData("2147483648")]
    [InlineData("0012")]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("1.0")]
    [InlineData("1e3")]
    [InlineData("abc")]
    public void An_integer_cell_reads_as_the_runtime_reads_it(string text)
    {
        bool expectedOk = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int expected);

        bool ok = CsvNumbers.TryParseInt(text, out int value);

        // The value is compared on failure too, so a refused text such as 2147483648, one above
        // the largest int, must leave 0.
        Assert.Equal((expectedOk, expected), (ok, value));
    }
}
