using System.Numerics;
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The scene context: the fixed scene objects, taken once from the scene definition's typed
/// handles (<see cref="SceneObjects"/>), and the shared camera and light constants.
/// </summary>
public static class GameCommons
{
    private static readonly WorldLocal<Objects> objectsOfWorld = new(static () => new Objects());

    private static Objects O => objectsOfWorld.Value;

    public static GameObject ScenesParents => O.ScenesParents;
    public static GameObject playerObj => O.PlayerObj;
    public static AudioSource MusicSource => O.MusicSource;
    public static AudioSource BGSource => O.BGSource;
    public static GameObject MainObj => O.MainObj;
    public static Transform PlayerCameraTrans => O.PlayerCameraTrans;
    public static Transform EffectTrans => O.EffectTrans;

    public static Transform FirstLayer
    {
        get => O.FirstLayer;
        set => O.FirstLayer = value;
    }

    public static Transform SecondLayer
    {
        get => O.SecondLayer;
        set => O.SecondLayer = value;
    }

    public static Transform ThirdLayer
    {
        get => O.ThirdLayer;
        set => O.ThirdLayer = value;
    }

    public static Camera UICamera
    {
        get => O.UICamera;
        set => O.UICamera = value;
    }

    public static Transform LightTrans
    {
        get => O.LightTrans;
        set => O.LightTrans = value;
    }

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
        Objects o = O;
        o.ScenesParents = objects.Scenes;
        o.PlayerObj = objects.Player;
        o.MusicSource = objects.MusicSource;
        o.BGSource = objects.BGSource;
        o.MainObj = objects.Game;
        o.PlayerCameraTrans = objects.PlayerCamera.Transform;
        o.EffectTrans = objects.Effects.Transform;
        o.FirstLayer = objects.FirstLayer.Transform;
        o.SecondLayer = objects.SecondLayer.Transform;
        o.ThirdLayer = objects.ThirdLayer.Transform;
        o.UICamera = objects.UICamera;
        o.LightTrans = objects.Light.Transform;
    }

    // The scene's fixed objects belong to the world that built them: a new world starts without any.
    private sealed class Objects
    {
        public GameObject ScenesParents = null!;
        public GameObject PlayerObj = null!;
        public AudioSource MusicSource = null!;
        public AudioSource BGSource = null!;
        public GameObject MainObj = null!;
        public Transform PlayerCameraTrans = null!;
        public Transform EffectTrans = null!;
        public Transform FirstLayer = null!;
        public Transform SecondLayer = null!;
        public Transform ThirdLayer = null!;
        public Camera UICamera = null!;
        public Transform LightTrans = null!;
    }
}
