using System.Globalization;
using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.UI;

/// <summary>
/// The calibration: plays our click track and times the player's taps (Space, a click, the pad's A)
/// against the music clock, not the frame's clock. At the end the offset is the median tap error
/// once the strays are dropped (<see cref="TapCalibration"/>): a good result sets the audio offset at
/// once and keeps it; too few taps or too wide a spread asks for another try and changes nothing.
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

    private void OnReady(int ready)
    {
        if (ready != handle || phase != Phase.Loading)
            return;
        AudioBackend.Current.Start(ready);
        phase = Phase.Playing;
        if (Engine.Trace.Enabled)
            Engine.Trace.Write("calibration", ("started", true));
    }

    private void Tick()
    {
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
    }
}
