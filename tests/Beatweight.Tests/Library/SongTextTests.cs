/*
 * Checks that SongText.Clean turns outside text into a single line without control or invisible
 * characters, and cuts it to a given length.
 */
using Beatweight.Data;

namespace Beatweight.Tests.Library;

public sealed class SongTextTests
{
    /// <summary>
    /// The dots count towards the limit: a cut title keeps 19 characters and adds three, 22 in all.
    /// An emoji counts as one although it takes two chars, so eight of them follow the eleven
    /// characters of \"Ten smiles \".
    /// </summary>
    [Theory]
    [InlineData("Pocket Song", "Pocket Song")]
    [InlineData("  two\nlines\r\nand\ta tab  ", "two lines and a tab")]
    [InlineData("escape \u001b[2Jcodes\u0007", "escape [2Jcodes")]
    [InlineData("over\u202Eride\u200B", "override")]
    [InlineData("para\u2029graph\u2028line\u0085next", "para graph line next")]
    [InlineData("\u0001\u0002", "")]
    [InlineData(null, "")]
    [InlineData("A title far too long for the row to show", "A title far too lon...")]
    [InlineData("Fits exactly 22 chars!", "Fits exactly 22 chars!")]
    [InlineData("Émile et les crêpes sucrées", "Émile et les crêpes...")]
    [InlineData("Ten smiles 😀😀😀😀😀😀😀😀😀😀😀😀😀", "Ten smiles 😀😀😀😀😀😀😀😀...")]
    public void Titles_from_outside_are_one_clean_line_cut_to_what_the_row_shows(string? text, string shown)
    {
        Assert.Equal(shown, SongText.Clean(text, SongText.TitleLength));
    }

    [Fact]
    public void A_long_run_of_text_is_cut_without_reading_it_all()
    {
        string huge = new('a', 1_000_000);
        Assert.Equal(new string('a', SongText.ArtistLength - 3) + "...", SongText.Clean(huge, SongText.ArtistLength));
    }
}
