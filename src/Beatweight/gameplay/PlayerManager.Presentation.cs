using Beatweight.Core;
using Beatweight.Engine;

namespace Beatweight.Gameplay;

/// <summary>
/// What the player sees and hears of a meeting comes on its beat: the run judges an item as she
/// reaches it (up to reach / speed before its time), and keeps the screen's score, weight and gold
/// for the frame whose picture shows the item's own time, and the blip, the chime and the buzz for
/// the frame whose sounds land on it in the music. A death shows at once what is still kept back.
/// </summary>
public partial class PlayerManager
{
    private readonly List<Shown> shows = new(32);
    private int showStart;
    private int soundStart;
    private bool judging;
    private bool showAll;
    private Shown judged;

    /// <summary>Shows the meetings whose beat the music has reached.</summary>
    public void PresentMeetings()
    {
        // A frame stands for the interval around its moment: a beat goes to the frame nearest it,
        // half a frame either way, rather than always to the one after (a whole frame late at worst).
        float half = (float)(Screen.PresentationMs * 0.0005);
        while (soundStart < shows.Count && (showAll || shows[soundStart].Beat <= cueTime + half))
            Sound(shows[soundStart++]);
        while (showStart < shows.Count && (showAll || shows[showStart].Beat <= playingTime + half))
            Present(shows[showStart++]);
        if (showStart == shows.Count && soundStart == shows.Count)
        {
            shows.Clear();
            showStart = 0;
            soundStart = 0;
        }
        showAll = false;
    }

    // A new run forgets what an old one kept back.
    private void ForgetShows()
    {
        shows.Clear();
        showStart = 0;
        soundStart = 0;
        judging = false;
        showAll = false;
    }

    private void BeginShow(float beat)
    {
        judging = true;
        judged = new Shown { Beat = beat };
    }

    private void EndShow()
    {
        judging = false;
        shows.Add(judged);
        if (showAll)
            PresentMeetings();
    }

    // Everything kept back shows now: at a death, once the meeting being judged is in.
    private void ShowAllNow()
    {
        showAll = true;
        if (!judging)
            PresentMeetings();
    }

    private void Sound(in Shown shown)
    {
        vibrateTool.StartVibrate();
        audioManager.PlayRandomAudio();
        if (shown.Glass)
            audioManager.PlayOneShot("glass");
        if (Trace.Enabled)
            Trace.Write("blip", ("beat", shown.Beat), ("music", cueTime));
    }

    private void Present(in Shown shown)
    {
        if (shown.Money)
            MessageManager.BroadMessage(MessageNames.Money);
        if (shown.Score)
            MessageManager.BroadMessage(MessageNames.Score, shown.ScoreTotal);
        if (shown.Weight)
        {
            MessageManager.BroadMessage(MessageNames.Weight, shown.WeightTotal);
            MessageManager.BroadMessage(MessageNames.Hit);
        }
        if (Trace.Enabled)
            Trace.Write("hit", ("beat", shown.Beat), ("music", playingTime));
    }

    private struct Shown
    {
        public float Beat;
        public bool Glass;
        public bool Money;
        public bool Score;
        public bool Weight;
        public int ScoreTotal;
        public int WeightTotal;
    }
}
