using System.Threading;
using Beatweight.ContentServer;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Net;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.Loader;

/// <summary>
/// The loader road on the headless host: a "Game" object with the task host, settings pointing at a
/// content server on loopback, and frames whose length a test chooses (so a 30-second limit takes
/// a few dozen frames, not 30 seconds).
/// </summary>
internal sealed class LoaderRig
{
    public const string Key = "zxcvbnmasdfghjklqwertyuiopzxcvb";

    private readonly StepScript script = new();
    private readonly HeadlessHost host;

    public LoaderRig()
    {
        host = new HeadlessHost(new EngineLoop(), script);
        Game = new GameObject("Game");
        Routines = Game.AddComponent<RoutineMgr>();
        host.Step();
    }

    public GameObject Game { get; }

    public RoutineMgr Routines { get; }

    public SilentAudioBackend Audio => host.Audio;

    /// <summary>Seconds of each frame from now on.</summary>
    public float FrameSeconds
    {
        get => script.Step;
        set => script.Step = value;
    }

    /// <summary>Points the road at the server (content and time), with any setting replaced.</summary>
    public static void Use(EmbeddedContentServer server, params (string Key, string? Value)[] overrides)
    {
        var values = new Dictionary<string, string?>
        {
            ["Cdn:BaseUrl"] = server.BaseAddress.ToString(),
            ["Cdn:SignKey"] = Key,
            ["TimeService:Host"] = server.BaseAddress.ToString(),
        };
        foreach ((string key, string? value) in overrides)
            values[key] = value;
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(values).Build());
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            host.Step();
    }

    /// <summary>Steps until the condition holds, giving the transfers a moment between frames; false when it never did.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 4000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return true;
            SpinWait.SpinUntil(() => MainThread.HasPending, 5);
            host.Step();
        }
        return done();
    }

    /// <summary>A few more frames with time for the transfers: a late or second report shows up here.</summary>
    public void Settle(int frames = 10)
    {
        for (int i = 0; i < frames; i++)
        {
            SpinWait.SpinUntil(() => MainThread.HasPending, 2);
            host.Step();
        }
    }

    private sealed class StepScript : IFrameScript
    {
        public float Step = 1f / 60f;

        public float DeltaFor(int frame) => Step;

        public InputState InputFor(int frame) => default;
    }
}
