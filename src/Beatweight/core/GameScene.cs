using System.Numerics;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Services;
using Beatweight.UI;

namespace Beatweight.Core;

/// <summary>
/// The game's one scene, authored here: the fixed objects the scene context looks up, then the
/// entry object whose <see cref="MainScript"/> starts the game.
/// </summary>
public static class GameScene
{
    public const int UiLayer = Camera.UiLayer;
    public const int PlayerLayer = 9;

    /// <summary>Every object the scene context needs, by path.</summary>
    public static readonly string[] FixedPaths =
    [
        "Game", "Game/Scenes", "Game/Player", "Game/Audio/MusicSource", "Game/Audio/AudioSource",
        "Game/PlayerCamera", "Game/Effects", "Game/UIRoot/FirstLayer", "Game/UIRoot/SecondLayer",
        "Game/UIRoot/ThirdLayer", "Game/UIRoot/UICamera", "Game/Directional Light",
    ];

    /// <summary>Builds the scene and starts the game. Paths in <paramref name="leaveOut"/> are not built (tests).</summary>
    public static void Load(bool showLog = true, IReadOnlyCollection<string>? leaveOut = null)
    {
        bool Wanted(string path) => leaveOut is null || !leaveOut.Contains(path);

        var game = new GameObject("Game");
        if (Wanted("Game/Scenes"))
        {
            // The course (start scene, roads, items, end stage) is built under it by the level builder;
            // its spinning pickups are turned by one tick, near the camera only.
            new GameObject("Scenes", game.Transform).AddComponent<SpinField>();
        }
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
        if (Wanted("Game/Player"))
        {
            var player = new GameObject("Player", game.Transform);
            CharacterController controller = player.AddComponent<CharacterController>();
            controller.Center = new Vector3(0f, 0.6f, 0f);
            controller.Height = 1.6f;
            controller.Radius = 0.3f;
        }
        var audio = new GameObject("Audio", game.Transform);
        if (Wanted("Game/Audio/MusicSource"))
            new GameObject("MusicSource", audio.Transform).AddComponent<AudioSource>();
        if (Wanted("Game/Audio/AudioSource"))
            new GameObject("AudioSource", audio.Transform).AddComponent<AudioSource>();
        if (Wanted("Game/PlayerCamera"))
        {
            var cameraObject = new GameObject("PlayerCamera", game.Transform);
            cameraObject.Transform.Position = new Vector3(0f, 3.2f, -4.6f);
            cameraObject.Transform.EulerAngles = new Vector3(18f, 0f, 0f);
            Camera camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.CullingMask = ~(1 << UiLayer);
            camera.Background = new Rgba(128, 206, 255);
            camera.Depth = 0f;
        }
        if (Wanted("Game/Effects"))
            _ = new GameObject("Effects", game.Transform);
        BuildUi(game, Wanted);
        if (Wanted("Game/Services"))
        {
            // Analytics comes first: the ads report to it from their first frame on.
            var services = new GameObject("Services", game.Transform);
            services.AddComponent<AnalyticsManager>();
            services.AddComponent<AdManager>();
        }
        if (Wanted("Game/Directional Light"))
        {
            var light = new GameObject("Directional Light", game.Transform);
            light.Transform.EulerAngles = GameCommons.LightRoatate;
            light.AddComponent<Light>();
        }

        if (GameSettings.GetBool("Game:ShowFps", false))
            game.AddComponent<FpsOverlay>();

        var entry = new GameObject("Main");
        entry.AddComponent(new MainScript { ShowLog = showLog });
    }

    private static void BuildUi(GameObject game, Func<string, bool> wanted)
    {
        var uiRoot = new GameObject("UIRoot", game.Transform) { Layer = UiLayer };
        uiRoot.AddComponent<RectTransform>().Stretch();
        string[] layers = ["FirstLayer", "SecondLayer", "ThirdLayer"];
        for (int i = 0; i < layers.Length; i++)
        {
            if (!wanted("Game/UIRoot/" + layers[i]))
                continue;
            var layer = new GameObject(layers[i], uiRoot.Transform);
            layer.AddComponent<RectTransform>().Stretch();
            layer.AddComponent<Canvas>().SortOrder = i;
        }
        if (wanted("Game/UIRoot/" + AdOverlay.ObjectName))
            AdOverlay.Create(uiRoot.Transform);
        if (wanted("Game/UIRoot/UICamera"))
        {
            var cameraObject = new GameObject("UICamera", uiRoot.Transform);
            Camera camera = cameraObject.AddComponent<Camera>();
            camera.CullingMask = (1 << UiLayer) | (1 << PlayerLayer);
            camera.Clear = CameraClear.DepthOnly;
            camera.Depth = 1f;
        }
    }
}
