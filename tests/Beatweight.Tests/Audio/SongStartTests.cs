using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Audio;

/// <summary>
/// Position 0 is the song's first sample: the click track (tools/SoundForge, clicks at known
/// samples, encoded by lame) decoded by the same decoder the music streams use, with the lead that
/// the backend skips taken off, puts every click where it was written.
/// </summary>
public sealed class SongStartTests
{
    private static readonly int[] clickSamples = [22050, 44100, 66150, 88200, 110250];

    private static string ClickTrack => Path.Combine(RepoPaths.Root, "tests", "Beatweight.Tests", "Audio", "Fixtures", "clicks.mp3");

    [Fact]
    public void Decoded_clicks_less_the_lead_stand_where_they_were_written()
    {
        Mp3Info info = Mp3Info.Read(ClickTrack) ?? throw new InvalidOperationException("no MP3");
        List<long> onsets = Onsets(RaylibAudioBackend.DecodeFirstChannel(ClickTrack));
        long lead = info.LeadSamples;
        Assert.Equal(clickSamples.Length, onsets.Count);
        for (int i = 0; i < clickSamples.Length; i++)
            Assert.InRange(onsets[i] - lead - clickSamples[i], -2, 2);
    }

    [Fact]
    public void The_calibration_tracks_clicks_stand_where_the_calibration_counts_its_beats()
    {
        string track = Path.Combine(RepoPaths.Assets, Beatweight.Core.CalibrationTrack.AssetPath);
        Mp3Info info = Mp3Info.Read(track) ?? throw new InvalidOperationException("no MP3");
        List<long> onsets = Onsets(RaylibAudioBackend.DecodeFirstChannel(track));
        long lead = info.LeadSamples;
        int countIn = Beatweight.Core.CalibrationTrack.CountIn;
        Assert.Equal(countIn + Beatweight.Core.CalibrationTrack.Beats, onsets.Count);
        for (int i = 0; i < Beatweight.Core.CalibrationTrack.Beats; i++)
        {
            double at = (onsets[countIn + i] - lead) * 1000.0 / info.SampleRate;
            // A click rises to full within a quarter of its tone's period: well under a millisecond.
            Assert.InRange(at - Beatweight.Core.CalibrationTrack.BeatAtMs(i), 0, 0.5);
        }
    }

    private static List<long> Onsets(float[] samples)
    {
        var onsets = new List<long>();
        long lastLoud = -10000;
        for (long n = 0; n < samples.Length; n++)
        {
            if (MathF.Abs(samples[n]) <= 0.2f)
                continue;
            if (n - lastLoud > 2000)
                onsets.Add(n);
            lastLoud = n;
        }
        return onsets;
    }
}
