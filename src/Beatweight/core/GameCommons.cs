using System.Numerics;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Core;

/// <summary>
/// The scene context: the fixed scene objects, found once by path, and the shared camera and
/// light constants. A missing object is reported and replaced by an empty stand-in, so the game
/// starts anyway and nothing downstream trips over a null.
/// </summary>
public static class GameCommons
{
    public static GameObject ScenesParents { get; private set; } = null!;
    public static GameObject playerObj { get; private set; } = null!;
    public static AudioSource MusicSource { get; private set; } = null!;
    public static AudioSource BGSource { get; private set; } = null!;
    public static GameObject MainObj { get; private set; } = null!;
    public static Transform PlayerCameraTrans { get; private set; } = null!;
    public static Transform EffectTrans { get; private set; } = null!;
    public static Transform FirstLayer { get; set; } = null!;
    public static Transform SecondLayer { get; set; } = null!;
    public static Transform ThirdLayer { get; set; } = null!;
    public static Camera UICamera { get; set; } = null!;
    public static Transform LightTrans { get; set; } = null!;

    public static Transform ScenesParentTrans => ScenesParents.Transform;

    public static Transform PlayerTrans => playerObj.Transform;

    public static Vector2 CanvasSizeData => FirstLayer.GameObject.GetComponent<RectTransform>()?.Rect.Size ?? new Vector2(AppConstant.ResolutionWidth, AppConstant.ResolutionHeight);

    public static readonly Vector3 CameraOriginPos = new(0f, 1.8f, 2.5f);
    public static readonly Vector3 LightRoatate = new(66.64f, -181.8f, -155.5f);
    public static readonly Vector3 LightRunRoate = new(111.487f, 132.8f, 190.667f);

    public static void Init()
    {
        ScenesParents = Lookup("Game/Scenes");
        playerObj = Lookup("Game/Player");
        MusicSource = LookupComponent<AudioSource>("Game/Audio/MusicSource");
        BGSource = LookupComponent<AudioSource>("Game/Audio/AudioSource");
        MainObj = Lookup("Game");
        PlayerCameraTrans = Lookup("Game/PlayerCamera").Transform;
        EffectTrans = Lookup("Game/Effects").Transform;
        FirstLayer = Lookup("Game/UIRoot/FirstLayer").Transform;
        SecondLayer = Lookup("Game/UIRoot/SecondLayer").Transform;
        ThirdLayer = Lookup("Game/UIRoot/ThirdLayer").Transform;
        UICamera = LookupComponent<Camera>("Game/UIRoot/UICamera");
        LightTrans = Lookup("Game/Directional Light").Transform;
    }

    public static void AddScript() => MainObj.AddComponent<RoutineMgr>();

    public static void OnStartn() => Singleton<GameCtrl>.Instance.UpdateGameState(GameState.GameReady);

    private static GameObject Lookup(string path)
    {
        GameObject? found = Scene.Find(path);
        if (found is not null)
            return found;
        Log.Error("the scene object is missing: " + path);
        return MakeStandIn(path);
    }

    private static T LookupComponent<T>(string path) where T : Component, new()
    {
        GameObject obj = Lookup(path);
        T? component = obj.GetComponent<T>();
        if (component is not null)
            return component;
        Log.Error("the scene object " + path + " has no " + typeof(T).Name);
        component = obj.AddComponent<T>();
        // A stand-in camera must not draw over the real ones.
        component.Enabled = component is not Camera;
        return component;
    }

    // An empty object at the path, with whatever parents are missing too.
    private static GameObject MakeStandIn(string path)
    {
        Transform? parent = null;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            string prefix = slash < 0 ? path : path[..slash];
            string name = slash < 0 ? path[start..] : path[start..slash];
            GameObject obj = Scene.Find(prefix) ?? new GameObject(name, parent);
            if (slash < 0)
                return obj;
            parent = obj.Transform;
            start = slash + 1;
        }
    }
}
