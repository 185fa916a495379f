using System.Numerics;
using Beatweight.Core;
using Beatweight.Engine;
using Beatweight.Gameplay;
using Beatweight.Rules;

namespace Beatweight.UI;

/// <summary>
/// The revive view: the cause of death, the countdown digit on a turning circle, the breathing
/// revive button and the retry button.
/// </summary>
public sealed class DiedPanel : BasePanel
{
    public const float BreathScale = 1.2f;
    public const float CircleStepDegrees = 1f;

    private const string Atlas = "Died";

    // The digits' sprite names, made once: the countdown sets one on every tick.
    private static readonly string[] DigitNames = ["js_0", "js_1", "js_2", "js_3", "js_4", "js_5"];

    private Transform? numTrans;
    private UiImage? numImage;
    private UiButton? recoverBtn;
    private UiButton? retryBtn;
    private UiImage? tipImage;
    private UiText? whyText;
    private int shownNum = int.MinValue;

    /// <summary>The sprite of the cause-of-death picture; other values have none.</summary>
    public static string TipSpriteName(DieState dieState) => dieState switch
    {
        DieState.None => "js_sb",
        DieState.Fat => "fat",
        DieState.Thin => "thin",
        DieState.Failure => "js_sb",
        _ => string.Empty,
    };

    /// <summary>The line under the picture saying what killed her; empty for anything that is not a death.</summary>
    public static string WhyLine(LevelSolverDeath cause) => cause switch
    {
        LevelSolverDeath.Wall => "Too thin to break the wall",
        LevelSolverDeath.Glass => "Too heavy for the glass",
        LevelSolverDeath.Fall => "No floor",
        LevelSolverDeath.Fat => "Too heavy",
        LevelSolverDeath.Thin => "Too thin",
        _ => string.Empty,
    };

    /// <summary>Shows the digit ("js_" and the number) and turns the circle a step.</summary>
    public void RefreshNum(int num)
    {
        if (num != shownNum)
        {
            shownNum = num;
            string name = num >= 0 && num < DigitNames.Length ? DigitNames[num] : "js_" + num.ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameTools.SetSprite(numImage, AtlasManager.Instance.LoadSprite(Atlas, name));
        }
        if (numTrans is not null)
            numTrans.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CircleStepDegrees * (MathF.PI / 180f));
    }

    /// <summary>The picture of how the runner died, at the sprite's own size, and its line of why.</summary>
    public void RefreshTipImage()
    {
        PlayerManager run = PlayerManager.Instance;
        string name = TipSpriteName(run.DieState);
        GameTools.SetSprite(tipImage, name.Length == 0 ? null : AtlasManager.Instance.LoadSprite(Atlas, name));
        tipImage?.SetNativeSize();
        if (whyText is not null)
            whyText.Text = WhyLine(run.DeathCause);
    }

    protected override void OnAwaken()
    {
        numTrans = FindElement<RectTransform>("Anchor/Circle")?.Transform;
        numImage = FindElement<UiImage>("Anchor/Num");
        recoverBtn = FindElement<UiButton>("Anchor/RecoverBtn");
        retryBtn = FindElement<UiButton>("Anchor/RetryBtn");
        DefaultFocus = recoverBtn;
        tipImage = FindElement<UiImage>("Anchor/Failure");
        whyText = FindElement<UiText>("Anchor/Why");
        if (retryBtn is not null)
            retryBtn.OnClick += OnHandleRetryBtn;
        if (recoverBtn is not null)
        {
            recoverBtn.OnClick += OnHandleRecoverBtn;
            Tween.Scale(recoverBtn.Transform, BreathScale, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void OnHandleRecoverBtn() => SendBtnClickMessage(PanelBtnType.DiePanel_ReviveBtn);

    private void OnHandleRetryBtn() => SendBtnClickMessage(PanelBtnType.DiePanel_RetryBtn);
}
