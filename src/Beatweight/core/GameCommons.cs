using System.Numerics;
using Beatweight.Engine;
using Beatweight.Net;

namespace Beatweight.Core;

/// <summary>
/// The scene context: the fixed scene objects, taken once from the scene definition's typed
/// handles (<see cref="SceneObjects"/>), and the shared camera and light constants.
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

    /// <summary>
    /// The light while a run is readied, as our scene has it: our ready camera stands behind the
    /// course's start and the runner turns round to face it, so the ready light comes from over the
    /// camera (<see cref="LightRoatate"/> turned half round), lighting her front instead of her back.
    /// </summary>
    public static readonly Vector3 ReadyLight = LightRoatate + new Vector3(0f, 180f, 0f);
    public static readonly Vector3 LightRunRoate = new(111.487f, 132.8f, 190.667f);

    /// <summary>Takes the references from the scene definition's handles and reports the objects it was built without.</summary>
    public static void Init(SceneObjects objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (string path in objects.Missing)
            Log.Error("the scene object is missing: " + path);
        ScenesParents = objects.Scenes;
        playerObj = objects.Player;
        MusicSource = objects.MusicSource;
        BGSource = objects.BGSource;
        MainObj = objects.Game;
        PlayerCameraTrans = objects.PlayerCamera.Transform;
        EffectTrans = objects.Effects.Transform;
        FirstLayer = objects.FirstLayer.Transform;
        SecondLayer = objects.SecondLayer.Transform;
        ThirdLayer = objects.ThirdLayer.Transform;
        UICamera = objects.UICamera;
        LightTrans = objects.Light.Transform;
    }

    public static void AddScript() => MainObj.AddComponent<RoutineMgr>();

    public static void OnStartn() => Singleton<GameCtrl>.Instance.UpdateGameState(GameState.GameReady);
}
