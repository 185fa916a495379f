using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Net;
using Beatweight.Services;
using Beatweight.UI;

namespace Beatweight.App;

/// <summary>
/// The game's one scene, authored here: the fixed objects, recorded as they are built in the typed
/// handles the scene context takes (<see cref="SceneObjects"/>), then the entry object whose
/// <see cref="MainScript"/> starts the game.
/// </summary>
public static class GameScene
{
    public const int UiLayer = Camera.UiLayer;

    /// <summary>The name a scene load asks for to have this scene built again.</summary>
    public const string SceneName = "Game";

    /// <summary>
    /// Builds the scene and starts the game. Paths in <paramref name="leaveOut"/> are not built
    /// (tests): a fixed object left out gets an empty stand-in and is reported when the game starts.
    /// Throws <see cref="InvalidOperationException"/> when a fixed object does not stand at its declared path.
    /// </summary>
    public static SceneObjects Load(bool showLog = true, IReadOnlyCollection<string>? leaveOut = null)
    {
        GameKinds.Register();
        SceneLoading.Register(SceneName, () => Reload(showLog, leaveOut));
        bool Wanted(string path) => leaveOut is null || !leaveOut.Contains(path);
        var missing = new List<string>();
        T Fixed<T>(string path, T? built) where T : class
        {
            if (built is not null)
                return built;
            missing.Add(path);
            return StandIn<T>(path);
        }

        var game = new GameObject("Game");
        // The course (start scene, roads, items, end stage) is built under it by the level builder;
        // its spinning pickups are turned by one tick, near the camera only.
        GameObject? scenes = Wanted(SceneObjects.ScenesPath) ? new GameObject("Scenes", game.Transform) : null;
        scenes?.AddComponent<SpinField>();
        if (Wanted("Game/SceneRender"))
        {
            // Linear fog in the sky's colour ends the view 80 units ahead.
            new GameObject("SceneRender", game.Transform).AddComponent(new SetSceneRender
            {
                skyMaterial = new Rgba(128, 206, 255),
                isFog = true,
                fogColor = new Rgba(128, 206, 255),
                sceneFogMode = SceneFogMode.Linear,
                linearSrart = 25f,
                linearEnd = 80f,
            });
        }
        GameObject? player = null;
        if (Wanted(SceneObjects.PlayerPath))
        {
            player = new GameObject("Player", game.Transform);
            CharacterController controller = player.AddComponent<CharacterController>();
            controller.Center = new Vector3(0f, 0.6f, 0f);
            controller.Height = 1.6f;
            controller.Radius = 0.3f;
        }
        var audio = new GameObject("Audio", game.Transform);
        AudioSource? music = Wanted(SceneObjects.MusicSourcePath) ? new GameObject("MusicSource", audio.Transform).AddComponent<AudioSource>() : null;
        AudioSource? effectsSource = Wanted(SceneObjects.BGSourcePath) ? new GameObject("AudioSource", audio.Transform).AddComponent<AudioSource>() : null;
        Camera? playerCamera = null;
        if (Wanted(SceneObjects.PlayerCameraPath))
        {
            var cameraObject = new GameObject("PlayerCamera", game.Transform);
            cameraObject.Transform.Position = new Vector3(0f, 3.2f, -4.6f);
            cameraObject.Transform.EulerAngles = new Vector3(18f, 0f, 0f);
            playerCamera = cameraObject.AddComponent<Camera>();
            playerCamera.FieldOfView = 60f;
            playerCamera.CullingMask = ~(1 << UiLayer);
            playerCamera.Background = new Rgba(128, 206, 255);
            playerCamera.Depth = 0f;
        }
        GameObject? effects = Wanted(SceneObjects.EffectsPath) ? new GameObject("Effects", game.Transform) : null;
        (GameObject?[] layers, Camera? uiCamera) = BuildUi(game, Wanted);
        if (Wanted("Game/Services"))
        {
            // Analytics comes first: the ads report to it from their first frame on.
            var services = new GameObject("Services", game.Transform);
            services.AddComponent<AnalyticsManager>();
            services.AddComponent<AdManager>();
        }
        Light? light = null;
        if (Wanted(SceneObjects.LightPath))
        {
            var lightObject = new GameObject("Directional Light", game.Transform);
            lightObject.Transform.EulerAngles = GameCommons.ReadyLight;
            light = lightObject.AddComponent<Light>();
        }

        // Space, Enter and a gamepad's A press the start area.
        game.AddComponent<StartKeys>();
        // Keys and pad on every screen: focus, close, full screen, mute.
        game.AddComponent<DesktopKeys>();
        // Esc, P, the pad's Start and a lost focus pause a run; after the keys above, so one Esc does one thing.
        game.AddComponent<PauseKeys>();
        if (GameSettings.GetBool("Game:ShowFps", false))
            game.AddComponent<FpsOverlay>();
        // A save that cannot be written is told on screen, once.
        game.AddComponent<SaveNotice>();
        game.AddComponent<ReplayNotice>();
        // A practice run says so, with its section, speed and count.
        game.AddComponent<PracticeBanner>();

        var objects = new SceneObjects
        {
            Game = game,
            Scenes = Fixed(SceneObjects.ScenesPath, scenes),
            Player = Fixed(SceneObjects.PlayerPath, player),
            MusicSource = Fixed(SceneObjects.MusicSourcePath, music),
            BGSource = Fixed(SceneObjects.BGSourcePath, effectsSource),
            PlayerCamera = Fixed(SceneObjects.PlayerCameraPath, playerCamera),
            Effects = Fixed(SceneObjects.EffectsPath, effects),
            FirstLayer = Fixed(SceneObjects.FirstLayerPath, layers[0]),
            SecondLayer = Fixed(SceneObjects.SecondLayerPath, layers[1]),
            ThirdLayer = Fixed(SceneObjects.ThirdLayerPath, layers[2]),
            UICamera = Fixed(SceneObjects.UICameraPath, uiCamera),
            Light = Fixed(SceneObjects.LightPath, light),
            Missing = missing,
        };
        objects.Check();

        var entry = new GameObject("Main");
        entry.AddComponent(new MainScript { ShowLog = showLog, Objects = objects });
        return objects;
    }

    // The entry object outlives scene loads, so the one of the scene being replaced goes first.
    private static void Reload(bool showLog, IReadOnlyCollection<string>? leaveOut)
    {
        if (Scene.Find("Main") is { } entry)
            Scene.DestroyImmediate(entry);
        Load(showLog, leaveOut);
    }

    private static (GameObject?[] Layers, Camera? UICamera) BuildUi(GameObject game, Func<string, bool> wanted)
    {
        var uiRoot = new GameObject("UIRoot", game.Transform) { Layer = UiLayer };
        uiRoot.AddComponent<RectTransform>().Stretch();
        string[] paths = [SceneObjects.FirstLayerPath, SceneObjects.SecondLayerPath, SceneObjects.ThirdLayerPath];
        var layers = new GameObject?[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            if (!wanted(paths[i]))
                continue;
            var layer = new GameObject(paths[i][(paths[i].LastIndexOf('/') + 1)..], uiRoot.Transform);
            layer.AddComponent<RectTransform>().Stretch();
            layer.AddComponent<Canvas>().SortOrder = i;
            layers[i] = layer;
        }
        if (wanted("Game/UIRoot/" + AdOverlay.ObjectName))
            AdOverlay.Create(uiRoot.Transform);
        if (wanted("Game/UIRoot/" + MuteMark.ObjectName))
            MuteMark.Create(uiRoot.Transform);
        Camera? uiCamera = null;
        if (wanted(SceneObjects.UICameraPath))
        {
            var cameraObject = new GameObject("UICamera", uiRoot.Transform);
            uiCamera = cameraObject.AddComponent<Camera>();
            uiCamera.CullingMask = (1 << UiLayer) | Common.PlayerMask;
            uiCamera.Clear = CameraClear.DepthOnly;
            uiCamera.Depth = 1f;
        }
        return (layers, uiCamera);
    }

    // What a left-out fixed object becomes: an empty object at its path (with whatever parents are
    // missing too), carrying the component its handle needs. A stand-in camera or light stays off,
    // so it cannot draw over or light the real scene.
    private static T StandIn<T>(string path) where T : class
    {
        Transform? parent = null;
        GameObject obj;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            string prefix = slash < 0 ? path : path[..slash];
            string name = slash < 0 ? path[start..] : path[start..slash];
            obj = Scene.Find(prefix) ?? new GameObject(name, parent);
            if (slash < 0)
                break;
            parent = obj.Transform;
            start = slash + 1;
        }
        if (typeof(T) == typeof(GameObject))
            return (T)(object)obj;
        Component component = typeof(T) == typeof(Camera) ? obj.AddComponent<Camera>()
            : typeof(T) == typeof(Light) ? obj.AddComponent<Light>()
            : typeof(T) == typeof(AudioSource) ? obj.AddComponent<AudioSource>()
            : throw new InvalidOperationException("no stand-in for a " + typeof(T).Name);
        component.Enabled = component is not (Camera or Light);
        return (T)(object)component;
    }
}
