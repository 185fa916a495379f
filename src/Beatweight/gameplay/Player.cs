using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Rules;

namespace Beatweight.Gameplay;

/// <summary>
/// The runner under the player root: its template, its body shape for the weight, its motions and
/// its three small effects (the water splash on slides, the cracking glass, the tears). It keeps
/// no game state: the run owns the weight and decides every change; this only shows it.
/// </summary>
public sealed class Player
{
    public const string TemplateFolder = "Prefabs/Players/";
    public const int FatShape = 0;
    public const int ThinShape = 1;
    public const int StartWeight = RunLimits.StartWeight;

    /// <summary>The names of the three body meshes whose blend shapes show the weight.</summary>
    public static readonly string[] SkinNames = ["Abigail_Beachware1", "Swim_Sarong", "Swim_Tank"];

    /// <summary>The runner's height under the player root while she runs.</summary>
    public const float StandHeight = -0.4f;

    private static readonly Vector3 StandPos = new(0f, StandHeight, 0f);

    // How long a gain shows as a bulge before the body settles to its weight.
    private const float BulgeSeconds = 0.07f;

    public GameObject playerObj;
    public Transform playerTrans;
    public Animator? playerAnimatior;
    public SkinnedMeshRenderer[] skinRenderArr;
    public GameObject? waterObj;
    public GameObject? glassObj;
    public GameObject? tearObj;

    private readonly Action<int> onBulgeStep = static _ => { };
    private readonly Action onBulgeDone;
    private TweenHandle bulge;
    private float bulgeSettle;

    public Player(string name)
    {
        onBulgeDone = () => SetSkinnerWeight(FatShape, bulgeSettle);
        Transform parent = GameCommons.PlayerTrans;
        // Without its template the runner is an empty object: the run goes on, showing nothing.
        playerObj = TemplateCopy.ResourceLoad<GameObject>(TemplateFolder + name) ?? new GameObject(name);
        // Named after the runner, not the copy, so that it is found as Game/Player/Player4.
        playerObj.Name = TemplateCopy.RemoveName(playerObj.Name);
        playerTrans = playerObj.Transform;
        playerTrans.SetParent(parent, worldPositionStays: false);
        playerTrans.LocalPosition = StandPos;
        playerTrans.LocalRotation = Quaternion.Identity;
        playerTrans.LocalScale = Vector3.One;

        playerAnimatior = playerObj.GetComponent<Animator>();
        waterObj = playerTrans.Find("Hips/Spine/shuihua")?.GameObject;
        glassObj = playerTrans.Find("EF_liefeng")?.GameObject;
        tearObj = playerTrans.Find("EF_cry")?.GameObject;
        var skins = new List<SkinnedMeshRenderer>(SkinNames.Length);
        foreach (string skinName in SkinNames)
        {
            if (playerTrans.Find(skinName)?.GameObject.GetComponent<SkinnedMeshRenderer>() is SkinnedMeshRenderer skin)
                skins.Add(skin);
        }
        skinRenderArr = [.. skins];

        SetGlassObjState(false);
        SetWaterObjState(false);
    }

    /// <summary>World position.</summary>
    public Vector3 Pos => playerTrans.Position;

    /// <summary>Position under the player root.</summary>
    public Vector3 LocalPos
    {
        get => playerTrans.LocalPosition;
        set => playerTrans.LocalPosition = value;
    }

    /// <summary>Turn under the player root, as Euler angles.</summary>
    public Vector3 LocalEulerangle
    {
        get => playerTrans.LocalEulerAngles;
        set => playerTrans.LocalEulerAngles = value;
    }

    /// <summary>The animation state: the animator's "ani".</summary>
    public int AniState => playerAnimatior?.GetInteger(PlayerMotion.StateParameter) ?? 0;

    /// <summary>
    /// Shows a new weight. The thin side (0 and below) is shown by the thin shape up to the thinnest
    /// living weight, the fat side by the fat shape up to the heaviest; a gain first bulges 20 past the
    /// weight for a moment. Only the current side's shape is written.
    /// </summary>
    public void SetFatValue(int curWeight, int val)
    {
        // A bulge still settling is finished first, so that this change is the last word.
        if (bulge.IsActive)
            bulge.Kill(complete: true);
        if (curWeight <= 0)
        {
            SetSkinnerWeight(ThinShape, Math.Min(-RunLimits.LightestWeight, Math.Abs(curWeight)));
            return;
        }
        int fat = Math.Min(RunLimits.HeaviestWeight, curWeight);
        if (val > 0)
        {
            SetSkinnerWeight(FatShape, fat + 20);
            bulgeSettle = fat;
            bulge = Tween.Value(0, 10, BulgeSeconds, onBulgeStep).SetEase(Ease.OutCubic).OnComplete(onBulgeDone);
        }
        else
        {
            SetSkinnerWeight(FatShape, fat);
        }
    }

    /// <summary>Sets one blend shape on all three body meshes.</summary>
    public void SetSkinnerWeight(int index, float val)
    {
        for (int i = 0; i < skinRenderArr.Length; i++)
        {
            SkinnedMeshRenderer skin = skinRenderArr[i];
            if ((uint)index < (uint)skin.BlendShapeCount)
                skin.SetBlendShapeWeight(index, val);
        }
    }

    /// <summary>The weight of one blend shape (as the first body mesh has it; 0 without one).</summary>
    public float GetSkinnerWeight(int index) =>
        skinRenderArr.Length > 0 && (uint)index < (uint)skinRenderArr[0].BlendShapeCount ? skinRenderArr[0].GetBlendShapeWeight(index) : 0f;

    public void PlayAnimator(int index) => playerAnimatior?.SetInteger(PlayerMotion.StateParameter, index);

    public void PlayWalkAnimator(float index) => playerAnimatior?.SetFloat(PlayerMotion.BlendParameter, index);

    public void SetWaterObjState(bool state) => waterObj?.SetActive(state);

    public void SetGlassObjState(bool state) => glassObj?.SetActive(state);

    public void SetTearObjState(bool state) => tearObj?.SetActive(state);

    /// <summary>Back to the start-of-run look; returns the starting weight.</summary>
    public int Reset(bool posReset)
    {
        SetWaterObjState(false);
        if (posReset)
            LocalPos = StandPos;
        // A bulge from the last run must not reshape the fresh body when it settles.
        bulge.Kill();
        PlayAnimator(0);
        SetSkinnerWeight(ThinShape, 8);
        SetSkinnerWeight(FatShape, 0);
        PlayWalkAnimator(0f);
        return StartWeight;
    }
}
