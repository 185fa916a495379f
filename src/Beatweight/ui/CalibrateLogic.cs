using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The calibration: plays our click track and times the player's taps (Space, a click, the pad's A)
/// against the music clock, not the frame's clock. At the end the offset is the median tap error
/// once the strays are dropped (<see cref="TapCalibration"/>): a good result sets the audio offset at
/// once and keeps it; too few taps or too wide a spread asks for another try and changes nothing.
/// Then SEE + HEAR: the clicks play on while the ring flashes on each as the run would show it, and
/// the player moves the flash (left and right, or &lt; and &gt;) until flash and click are one; SAVE
/// keeps that as the video offset.
/// </summary>
public sealed class CalibrateLogic : BaseLogic
{
    private static readonly double[] beats = CalibrationTrack.BeatTimes();

    private readonly List<double> taps = [];
    private CalibratePanel? calibratePanel;
    private int handle;
    private Phase phase;

    /// <summary>Where the click track is on the music clock; 0 when it is not playing.</summary>
    public double PositionMs => phase == Phase.Playing ? AudioBackend.Current.PositionMs(handle) : 0;

    /// <summary>The video offset the see-and-hear step shows now, in ms.</summary>
    public double TrialVideoOffsetMs { get; private set; }

    /// <summary>The click track's stream while the see-and-hear step plays it (tests read its clock).</summary>
    public int SeeHandle => Seeing ? handle : 0;

    /// <summary>Whether the see-and-hear step runs.</summary>
    public bool Seeing => phase is Phase.SeeLoading or Phase.Seeing;

    /// <summary>The last try's result, once one ended.</summary>
    public CalibrationResult? Result { get; private set; }

    public override void OpenPanel()
    {
        base.OpenPanel();
        Begin();
    }

    public override void ClosePanel()
    {
        StopMusic();
        phase = Phase.Idle;
        base.ClosePanel();
    }

    /// <summary>The result as the screen writes it.</summary>
    public static string Describe(CalibrationResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        string counted = result.TapsCounted.ToString(CultureInfo.InvariantCulture) + " of "
            + CalibrationTrack.Beats.ToString(CultureInfo.InvariantCulture) + " taps counted";
        if (result.TapsCounted < TapCalibration.MinTaps)
            return counted + "\nToo few to tell: try again";
        string found = "Offset " + SettingPanel.OffsetText(result.OffsetMs) + ", spread "
            + Math.Round(result.SpreadMs).ToString(CultureInfo.InvariantCulture) + " ms\n" + counted;
        return result.Good ? found + "\nSaved" : found + "\nToo uneven: try again";
    }

    protected override void SetLogicBtnType() => btnType = PanelBtnType.CalibratePanel;

    protected override void RegisterPanel()
    {
        calibratePanel = uiPanel as CalibratePanel;
        if (calibratePanel is not null)
            calibratePanel.Tick = Tick;
    }

    protected override void OnHandleCallBack(PanelBtnType panelBtnType)
    {
        switch (panelBtnType)
        {
            case PanelBtnType.CalibratePanel_CloseBtn:
                UIPanelManager.Instance.ClosePanel(PanelType.CalibratePanel);
                break;
            case PanelBtnType.CalibratePanel_AgainBtn:
                Begin();
                break;
            case PanelBtnType.CalibratePanel_SeeBtn:
                TrialVideoOffsetMs = AudioSync.VisualOffsetMs;
                BeginSeeing();
                break;
            case PanelBtnType.CalibratePanel_EarlierBtn:
                Nudge(PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.CalibratePanel_LaterBtn:
                Nudge(-PlayerSettings.OffsetStep);
                break;
            case PanelBtnType.CalibratePanel_SaveBtn:
                SaveSeeing();
                break;
        }
    }

    private void Begin()
    {
        StopMusic();
        taps.Clear();
        Result = null;
        calibratePanel?.ShowStart();
        if (calibratePanel is not null)
            calibratePanel.TakesTaps = true;
        phase = Phase.Loading;
        int asked = AudioBackend.Current.LoadMusic(Path.Combine(Storage.ContentRoot, CalibrationTrack.AssetPath), OnReady);
        handle = asked;
    }

    private void BeginSeeing()
    {
        StopMusic();
        calibratePanel?.ShowSeeing();
        calibratePanel?.ShowVideoOffset(VideoOffsetLine(TrialVideoOffsetMs));
        if (calibratePanel is not null)
            calibratePanel.TakesTaps = false;
        phase = Phase.SeeLoading;
        handle = AudioBackend.Current.LoadMusic(Path.Combine(Storage.ContentRoot, CalibrationTrack.AssetPath), OnReady);
    }

    /// <summary>The see-and-hear step's line: the video offset tried.</summary>
    public static string VideoOffsetLine(double offsetMs) => "Video offset " + SettingPanel.OffsetText(offsetMs);

    // A larger video offset draws each frame for a later moment of the music: the flash comes sooner.
    private void Nudge(int byMs)
    {
        if (!Seeing)
            return;
        TrialVideoOffsetMs = Math.Clamp(TrialVideoOffsetMs + byMs, -AudioSync.MaxOffsetMs, AudioSync.MaxOffsetMs);
        calibratePanel?.ShowVideoOffset(VideoOffsetLine(TrialVideoOffsetMs));
    }

    private void SaveSeeing()
    {
        if (!Seeing)
            return;
        StopMusic();
        phase = Phase.Done;
        PlayerSettings.SetVisualOffsetMs(TrialVideoOffsetMs);
        if (Engine.Trace.Enabled)
            Engine.Trace.Write("calibration", ("video_offset_ms", AudioSync.VisualOffsetMs));
        if (calibratePanel is not null)
        {
            calibratePanel.Flash(0f);
            calibratePanel.ShowVideoOffset(string.Empty);
            calibratePanel.ShowResult(VideoOffsetLine(AudioSync.VisualOffsetMs) + "\nSaved", good: true);
        }
    }

    private void OnReady(int ready)
    {
        if (ready == handle && phase == Phase.SeeLoading)
        {
            AudioBackend.Current.Start(ready);
            phase = Phase.Seeing;
            return;
        }
        if (ready != handle || phase != Phase.Loading)
            return;
        AudioBackend.Current.Start(ready);
        phase = Phase.Playing;
        if (Engine.Trace.Enabled)
            Engine.Trace.Write("calibration", ("started", true));
    }

    private void Tick()
    {
        if (phase == Phase.Seeing && calibratePanel is not null)
        {
            TickSeeing(calibratePanel);
            return;
        }
        if (phase != Phase.Playing || calibratePanel is null)
            return;
        AudioBackend sound = AudioBackend.Current;
        double position = sound.PositionMs(handle);
        double sinceFirst = position - CalibrationTrack.FirstClickMs;
        int click = sinceFirst < 0 ? -1 : (int)(sinceFirst / CalibrationTrack.BeatMs);
        calibratePanel.ShowCount(click);
        double intoBeat = sinceFirst - Math.Max(0, click) * CalibrationTrack.BeatMs;
        calibratePanel.Flash(click < 0 ? 0f : 1f - (float)(intoBeat / 250.0));
        // Taps from half a beat before the first counted beat on; the count-in is for listening.
        if (Tapped() && position >= CalibrationTrack.BeatAtMs(0) - CalibrationTrack.BeatMs / 2)
        {
            taps.Add(position);
            calibratePanel.ShowTaps(taps.Count);
        }
        if (position >= CalibrationTrack.EndMs || !sound.IsPlaying(handle))
            Finish();
    }

    // The ring flashes on each click at the moment the run would show it, with the offset tried.
    private void TickSeeing(CalibratePanel panel)
    {
        AudioBackend sound = AudioBackend.Current;
        double position = sound.PositionMs(handle);
        if (position >= CalibrationTrack.EndMs || !sound.IsPlaying(handle))
        {
            // Round again from the top, for as long as the player needs.
            panel.Flash(0f);
            BeginSeeing();
            return;
        }
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.PadLeft))
            Nudge(PlayerSettings.OffsetStep);
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.PadRight))
            Nudge(-PlayerSettings.OffsetStep);
        double seen = SeenWith(position, TrialVideoOffsetMs) - CalibrationTrack.FirstClickMs;
        int click = seen < 0 ? -1 : (int)(seen / CalibrationTrack.BeatMs);
        double intoBeat = seen - Math.Max(0, click) * CalibrationTrack.BeatMs;
        panel.Flash(click < 0 ? 0f : 1f - (float)(intoBeat / SeeFlashMs));
    }

    /// <summary>The music moment a frame shows, read at <paramref name="clockMs"/>, with a video offset tried in place of the kept one.</summary>
    public static double SeenWith(double clockMs, double videoOffsetMs) =>
        AudioSync.SeenPositionMs(clockMs) - AudioSync.VisualOffsetMs + videoOffsetMs;

    // A short flash is easier to set against a click than a long fade.
    private const double SeeFlashMs = 120;

    private bool Tapped() =>
        Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadA)
        || (Input.PointerPressed && calibratePanel is not null && calibratePanel.IsTapAt(Canvas.ViewToCanvas(Input.PointerPosition)));

    private void Finish()
    {
        StopMusic();
        phase = Phase.Done;
        CalibrationResult result = TapCalibration.Compute(taps, beats);
        Result = result;
        if (Engine.Trace.Enabled)
        {
            var rounded = new double[taps.Count];
            for (int i = 0; i < taps.Count; i++)
                rounded[i] = Math.Round(taps[i], 1);
            Engine.Trace.Write("calibration", ("taps", rounded), ("offset_ms", Math.Round(result.OffsetMs, 1)),
                ("spread_ms", Math.Round(result.SpreadMs, 1)), ("counted", result.TapsCounted), ("given", result.TapsGiven), ("good", result.Good));
        }
        if (result.Good)
            PlayerSettings.SetOffsetMs(result.OffsetMs);
        if (calibratePanel is not null)
        {
            calibratePanel.TakesTaps = false;
            calibratePanel.Flash(0f);
            calibratePanel.ShowResult(Describe(result), result.Good);
        }
    }

    private void StopMusic()
    {
        if (handle == 0)
            return;
        AudioBackend.Current.Pause(handle);
        AudioBackend.Current.Release(handle);
        handle = 0;
    }

    private enum Phase
    {
        Idle,
        Loading,
        Playing,
        Done,
        SeeLoading,
        Seeing,
    }
}
