using Beatweight.Engine;

namespace Beatweight.Tests.Audio;

/// <summary>
/// The music clock against a made-up mixer: the song's samples are taken a buffer at a time, so the
/// raw position stands still and leaps, while the frames come at their own uneven pace. The clock
/// must follow what is heard (the samples taken, less one take queued behind them and the latency) within a millisecond, run smoothly
/// from frame to frame, and never go back.
/// </summary>
public sealed class MusicClockTests
{
    private const double Latency = 5;

    public static TheoryData<string, double, double, double> Mixers => new()
    {
        // name, buffer (ms of a take), the device's speed against the monotonic clock, frame interval
        { "37 ms takes at 60 fps", 37, 1.0, 1000 / 60.0 },
        { "10 ms takes at 60 fps", 10, 1.0, 1000 / 60.0 },
        { "23 ms takes at 144 fps", 23.2, 1.0, 1000 / 144.0 },
        { "a sound card 200 ppm fast", 37, 1.0002, 1000 / 60.0 },
        { "a sound card 200 ppm slow", 37, 0.9998, 1000 / 60.0 },
        { "takes a little shorter than a frame", 16, 1.0, 1000 / 60.0 },
    };

    [Theory]
    [MemberData(nameof(Mixers))]
    public void The_clock_follows_what_is_heard_smoothly(string name, double buffer, double speed, double frame)
    {
        var mixer = new FakeMixer(buffer, speed);
        var clock = new MusicClock(Latency);
        Run run = Play(clock, mixer, frame, from: 0, to: 60_000);

        Assert.True(run.Backward == 0, name + ": the clock went back");
        Assert.True(run.WorstError < 1.0, $"{name}: {run.WorstError:F2} ms off what is heard");
        Assert.True(run.WorstFrameError < 1.0, $"{name}: a frame moved {run.WorstFrameError:F2} ms more or less than real time");
    }

    [Fact]
    public void The_clock_holds_at_zero_until_the_first_sample_is_heard_within_a_frame()
    {
        const double frame = 5;
        var mixer = new FakeMixer(37, 1.0);
        var clock = new MusicClock(Latency);
        clock.Start(0, 0, mixer.Raw);
        double t = 0;
        while (mixer.Heard(Latency) <= -frame)
        {
            t += frame;
            mixer.AdvanceTo(t);
            clock.Update(t, mixer.Raw);
            Assert.Equal(0, clock.PositionMs);
        }
    }

    [Fact]
    public void A_stalled_stream_makes_the_clock_wait_never_go_back()
    {
        var mixer = new FakeMixer(37, 1.0);
        var clock = new MusicClock(Latency);
        Play(clock, mixer, 1000 / 60.0, from: 0, to: 5000);
        // Frames stop for 400 ms (a hitch); the stream runs dry and stops with them.
        mixer.Stall(from: 5000, length: 400);
        Run run = Play(clock, mixer, 1000 / 60.0, from: 5400, to: 10_000, settle: 1000, starting: false);

        Assert.Equal(0, run.Backward);
        Assert.True(run.WorstError < 1.0, $"{run.WorstError:F2} ms off after the stall");
    }

    [Fact]
    public void A_clock_far_behind_jumps_to_the_music()
    {
        var mixer = new FakeMixer(37, 1.0);
        var clock = new MusicClock(Latency);
        Play(clock, mixer, 1000 / 60.0, from: 0, to: 3000);
        double before = clock.PositionMs;
        mixer.Skip(500);
        // Within the next take or two the clock is there, not slewing its way over seconds.
        Play(clock, mixer, 1000 / 60.0, from: 3000, to: 3080, settle: 0, starting: false);
        Assert.InRange(clock.PositionMs - before, 500, 600);
        Run run = Play(clock, mixer, 1000 / 60.0, from: 3080, to: 6000, settle: 1500, starting: false);

        Assert.Equal(0, run.Backward);
        Assert.True(run.WorstError < 1.0, $"{run.WorstError:F2} ms off after the jump");
    }

    [Theory]
    [InlineData(4000.0, 2000.0)]
    [InlineData(4010.0, 35.0)]
    [InlineData(7777.7, 5000.0)]
    public void After_a_pause_the_clock_goes_on_from_where_it_stopped(double pauseAt, double pauseFor)
    {
        var mixer = new FakeMixer(37, 1.0);
        var clock = new MusicClock(Latency);
        Play(clock, mixer, 1000 / 60.0, from: 0, to: pauseAt);
        clock.Pause(pauseAt);
        double stoppedAt = clock.PositionMs;
        mixer.Pause(pauseAt);
        clock.Update(pauseAt + pauseFor / 2, mixer.Raw);
        Assert.Equal(stoppedAt, clock.PositionMs);

        double resume = pauseAt + pauseFor;
        mixer.Resume(resume);
        clock.Start(clock.PositionMs, resume, mixer.Raw);
        clock.Update(resume, mixer.Raw);
        Assert.Equal(stoppedAt, clock.PositionMs);
        Run run = Play(clock, mixer, 1000 / 60.0, from: resume, to: resume + 4000, settle: 1000, starting: false);

        Assert.Equal(0, run.Backward);
        Assert.True(run.WorstError < 1.0, $"{run.WorstError:F2} ms off after the resume");
    }

    private static Run Play(MusicClock clock, FakeMixer mixer, double frame, double from, double to, double settle = 1500, bool starting = true)
    {
        if (starting)
            clock.Start(0, from, mixer.Raw);
        var run = new Run();
        var jitter = new Random(7);
        double t = from;
        double previous = clock.PositionMs;
        double previousTime = t;
        while (t < to)
        {
            // Frames come up to an eighth of a frame early or late.
            t += frame + (jitter.NextDouble() - 0.5) * frame * 0.25;
            mixer.AdvanceTo(t);
            clock.Update(t, mixer.Raw);
            double position = clock.PositionMs;
            if (position < previous)
                run.Backward++;
            if (t - from > settle)
            {
                run.WorstError = Math.Max(run.WorstError, Math.Abs(position - mixer.Heard(Latency)));
                run.WorstFrameError = Math.Max(run.WorstFrameError, Math.Abs(position - previous - (t - previousTime)));
            }
            previous = position;
            previousTime = t;
        }
        return run;
    }

    private sealed class Run
    {
        public int Backward;
        public double WorstError;
        public double WorstFrameError;
    }

    /// <summary>
    /// A mixer that takes the song a buffer at a time. Its continuous progress is <see cref="consumed"/>;
    /// the raw position is the count of buffers taken, which equals that progress at each take.
    /// </summary>
    private sealed class FakeMixer(double buffer, double speed)
    {
        private double consumed;
        private double now;
        private bool running = true;
        private double stallUntil = double.NegativeInfinity;

        public double Raw => Math.Floor(consumed / buffer + 1e-9) * buffer;

        /// <summary>The song position heard now: what has been taken, less the take queued behind it and the latency.</summary>
        public double Heard(double latency) => consumed - buffer - latency;

        public void AdvanceTo(double t)
        {
            if (t <= now)
                return;
            if (running && t > stallUntil)
                consumed += (t - Math.Max(now, stallUntil)) * speed;
            now = t;
        }

        public void Stall(double from, double length)
        {
            AdvanceTo(from);
            stallUntil = from + length;
        }

        public void Skip(double ms) => consumed += ms;

        public void Pause(double t)
        {
            AdvanceTo(t);
            // The take in flight finishes; nothing after it is taken.
            consumed = Raw;
            running = false;
        }

        public void Resume(double t)
        {
            now = t;
            running = true;
        }
    }
}
