/*
 * Checks that the client's address building in CdnUrl agrees with the server's checking in
 * UrlSignature. The tests go up the chain: the MD5 text, then the minute stamp, then whole
 * addresses whose signature is the MD5 of key, stamp and path. The key and the moments are
 * constants, so no result hangs on the current time, and no request is sent.
 */
using Beatweight.ContentServer;
using Beatweight.Net;

namespace Beatweight.Tests.Net;

public sealed class SignedAddressTests
{
    private const string Key = "abcdefghijklmnopqrstuvwxyzabcde";

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    // A digest with a leading zero byte keeps its zeros.
    [InlineData("jk8ssl", "0000000018e6137ac2caab16074784a6")]
    public void Md5Sum_is_32_lowercase_hex_digits_with_leading_zeros(string text, string digest)
    {
        Assert.Equal(digest, WebRequestManager.Md5Sum(text));
    }

    /// <summary>
    /// 0 ms is midnight UTC on 1 January 1970, which is 08:00 at UTC+8, hence 197001010800.
    /// </summary>
    [Theory]
    [InlineData(0L, "197001010800")]
    // 15:59 UTC is 23:59 at UTC+8 the same day; 16:00 UTC is midnight of the next.
    [InlineData(1_772_726_340_000L, "202603052359")]
    [InlineData(1_772_726_400_000L, "202603060000")]
    // Seconds and milliseconds do not count.
    [InlineData(1_772_726_459_999L, "202603060000")]
    // Single-digit months, days, hours and minutes keep their leading zero.
    [InlineData(1_735_664_820_000L, "202501010107")]
    public void The_stamp_is_the_minute_of_the_server_time_at_utc_plus_8(long ms, string stamp)
    {
        Assert.Equal(stamp, CdnUrl.TimeStamp(ms));
        // The text overload must agree with the numeric one, since the time can also be handed
        // over as text.
        Assert.Equal(stamp, CdnUrl.TimeStamp(ms.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The server reads the same minute from the same moment.
        Assert.Equal(stamp, UrlSignature.Stamp(DateTimeOffset.FromUnixTimeMilliseconds(ms)));
    }

    /// <summary>
    /// Empty text, a word, a negative number, a fraction with an exponent and twenty digits, too
    /// many for a long, each give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("1.5e12")]
    [InlineData("99999999999999999999")]
    public void A_server_time_that_is_no_number_of_milliseconds_gives_no_stamp(string time)
    {
        Assert.Null(CdnUrl.TimeStamp(time));
    }

    [Fact]
    public void The_device_stamp_is_the_local_clock_to_the_minute_with_two_digit_fields()
    {
        Assert.Equal("202603050907", CdnUrl.DeviceTimeStamp(new DateTime(2026, 3, 5, 9, 7, 59, DateTimeKind.Local)));
        Assert.Equal("202612312359", CdnUrl.DeviceTimeStamp(new DateTime(2026, 12, 31, 23, 59, 0, DateTimeKind.Local)));
    }

    [Fact]
    public void On_a_clock_at_utc_plus_8_the_device_stamp_is_the_server_stamp()
    {
        // A zone made here has the same offset on any machine. 16:30:05 UTC on 31 July is 00:30:05
        // on 1 August there, so day and month both roll over and the two stamps must still agree.
        TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var moment = new DateTimeOffset(2026, 7, 31, 16, 30, 5, TimeSpan.Zero);
        DateTime local = TimeZoneInfo.ConvertTime(moment, zone).DateTime;

        Assert.Equal(CdnUrl.TimeStamp(moment.ToUnixTimeMilliseconds()), CdnUrl.DeviceTimeStamp(local));
    }

    [Fact]
    public void Song_and_preview_addresses_differ_in_folder_file_and_signature_and_the_server_accepts_both()
    {
        (string song, string songLog) = CdnUrl.Song("https://cdn.example/", Key, "202603050902", 1000);
        (string preview, _) = CdnUrl.Preview("https://cdn.example/", Key, "202603050902", 1000);

        // The hash runs over key, stamp and path with nothing between key and stamp, and the host
        // has no part in it.
        string songSignature = WebRequestManager.Md5Sum(Key + "202603050902/temp/1000.mp3");
        string previewSignature = WebRequestManager.Md5Sum(Key + "202603050902/temp/reviewList/1000r.mp3");
        Assert.Equal("https://cdn.example/202603050902/" + songSignature + "/temp/1000.mp3", song);
        Assert.Equal("https://cdn.example/202603050902/" + previewSignature + "/temp/reviewList/1000r.mp3", preview);
        Assert.NotEqual(songSignature, previewSignature);
        // The loggable form puts an ellipsis where the signature stands.
        Assert.Equal("https://cdn.example/202603050902/…/temp/1000.mp3", songLog);

        Assert.True(UrlSignature.Matches(Key, "202603050902", "/temp/", "1000.mp3", songSignature));
        Assert.True(UrlSignature.Matches(Key, "202603050902", "/temp/reviewList/", "1000r.mp3", previewSignature));
        // The path is hashed too, so a song's signature does not open its preview.
        Assert.False(UrlSignature.Matches(Key, "202603050902", "/temp/reviewList/", "1000r.mp3", songSignature));
    }

    [Fact]
    public void Two_addresses_for_one_file_in_one_minute_are_the_same()
    {
        // The two moments are 59,999 ms apart, the first and last millisecond of 09:02 at UTC+8,
        // so both give the stamp 202603050902.
        string first = CdnUrl.Song("https://cdn.example/", Key, CdnUrl.TimeStamp(1_772_672_520_000L), 1004).Url;
        string second = CdnUrl.Song("https://cdn.example/", Key, CdnUrl.TimeStamp(1_772_672_579_999L), 1004).Url;
        Assert.Equal(first, second);
    }
}
