using System.Numerics;
using Beatweight.App;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Services;
using Beatweight.Tests.Engine;
using Beatweight.UI;
using Microsoft.Extensions.Configuration;

namespace Beatweight.Tests.UI;

/// <summary>
/// The three UI layers of the scene on the headless host, without the rest of the game: the scene
/// context points at them, and a scripted pointer (in canvas units) can press what they show.
/// </summary>
internal sealed class UiRig
{
    private readonly HeadlessHost host;

    /// <param name="ads">Adds the ads (loads take no time, every load fills, videos last 2 s) and their overlay.</param>
    /// <param name="gamepad">Reports a connected gamepad, so that vibration reaches it.</param>
    public UiRig(bool ads = false, bool gamepad = false)
    {
        // The screen classes, as start-up lists them.
        GameKinds.Register();
        Pointer = new UiPointerScript();
        host = new HeadlessHost(new EngineLoop(), new FixedStepScript(1f / 60f, f =>
        {
            InputState state = Pointer.For(f);
            state.GamepadConnected = gamepad;
            if (keys.TryGetValue(f, out uint held))
                state.KeysHeld |= held;
            if (KeyScript is not null)
                state.KeysHeld |= KeyScript(f);
            return state;
        }));
        var game = new GameObject("Game");
        var uiRoot = new GameObject("UIRoot", game.Transform) { Layer = Camera.UiLayer };
        uiRoot.AddComponent<RectTransform>().Stretch();
        Transform[] layers = new Transform[3];
        string[] names = ["FirstLayer", "SecondLayer", "ThirdLayer"];
        for (int i = 0; i < 3; i++)
        {
            var layer = new GameObject(names[i], uiRoot.Transform) { Layer = Camera.UiLayer };
            layer.AddComponent<RectTransform>().Stretch();
            layer.AddComponent<Canvas>().SortOrder = i;
            layers[i] = layer.Transform;
        }
        GameCommons.FirstLayer = layers[0];
        GameCommons.SecondLayer = layers[1];
        GameCommons.ThirdLayer = layers[2];
        if (!ads)
            return;
        GameSettings.Use(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Ads:FillRate"] = "1",
            ["Ads:LoadLatencySeconds"] = "0",
            ["Ads:VideoSeconds"] = "2",
            ["Ads:Seed"] = "7",
        }).Build());
        Overlay = AdOverlay.Create(uiRoot.Transform);
        Ads = new GameObject("Services", game.Transform).AddComponent<AdManager>();
        Ads.waitTime = 0.05f;
    }

    public AdManager? Ads { get; }

    public AdOverlay? Overlay { get; }

    public UiPointerScript Pointer { get; }

    /// <summary>Keys held on a frame, asked each frame before it runs (bits of <see cref="Key"/>).</summary>
    public Func<int, uint>? KeyScript { get; set; }

    private readonly Dictionary<int, uint> keys = [];

    /// <summary>Presses keys together on the next frame and lets go on the one after.</summary>
    public void Press(params Key[] pressed)
    {
        int frame = host.Frame + 1;
        uint bits = 0;
        foreach (Key key in pressed)
            bits |= 1u << (int)key;
        keys[frame] = bits;
        host.Run(2);
    }

    public int Frame => host.Frame;

    public void Step(int frames = 1) => host.Run(frames);

    public void Seconds(float seconds) => host.Run((int)MathF.Ceiling(seconds * 60f));

    /// <summary>A tap (press, then release on the next frame) on the centre of an element, starting on the next frame.</summary>
    public void Tap(RectTransform element)
    {
        // Lay the canvases out first, so the element's rectangle is where it will be drawn.
        UiEventSystem.Raycast(Vector2.Zero);
        Tap(element.CanvasRect.Center);
    }

    /// <summary>A tap at a point in canvas units, starting on the next frame.</summary>
    public void Tap(Vector2 point)
    {
        int frame = host.Frame + 1;
        Pointer.Down(frame, point.X, point.Y).Up(frame + 1, point.X, point.Y);
        host.Run(2);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 600) =>
        Assert.True(host.RunUntil(condition, maxFrames), "the condition did not hold within " + maxFrames + " frames");

    /// <summary>The element at a path under a screen's template.</summary>
    public static RectTransform Element(PanelType panel, string path)
    {
        Transform? layerChild = null;
        foreach (Transform layer in new[] { GameCommons.FirstLayer, GameCommons.SecondLayer, GameCommons.ThirdLayer })
            layerChild ??= layer.Find(panel.ToString());
        Transform found = (path.Length == 0 ? layerChild : layerChild?.Find(path)) ?? throw new InvalidOperationException(panel + " has nothing at " + path);
        return found.GameObject.GetComponent<RectTransform>()!;
    }
}
