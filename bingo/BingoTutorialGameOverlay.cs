using System.Numerics;
using Bingo;
using Engine;
using Engine.UI;

/// <summary>The tutorial's seven stages, in order.</summary>
public enum BINGO_QUORVAS_TUTORIAL_STAGES
{
    DAUB_B_SLOT = 0,
    DAUB_I_SLOT = 1,
    DAUB_G_SLOT = 2,
    BINGO_COMBOS = 3,
    DAUB_O_SLOT = 4,
    TAP_BINGO = 5,
    END_POPUP = 6,
}

/// <summary>The first bingo game on a fresh device: one fixed card and five fixed calls, with an overlay
/// that cuts out and points at the square to daub, explains the combinations, and asks for BINGO.</summary>
public sealed class BingoTutorialGameOverlay : Behaviour
{
    public static readonly Vector3 PopupAtBingo = new(0, -165, 0);

    public string[] tutorialPlayMessages =
    [
        "This number was called.\nTap on it to Daub it.",
        "The faster you Daub,\nthe higher you score!",
        "",
        "",
        "",
        "You have a BINGO! It's time to tap the \"BINGO\" button!",
        "",
    ];

    /// <summary>Local positions under the pointer's parent; (0, 0, 0) means no pointer.</summary>
    public Vector3[] indicatorTransformPos =
    [
        new(-100, -115, 0),
        new(-20, -115, 0),
        new(140, -115, 0),
        Vector3.Zero,
        Vector3.Zero,
        new(150, -355, 0),
        Vector3.Zero,
    ];

    public bool isWaitingForDaub;
    public int currentTutorialStageIndex = -1;
    public RectTransform messageBubble = null!;
    public RectTransform helpPopup = null!;
    public RectTransform cutoutImageRT = null!;
    public SceneObject darkOverlay = null!;
    public SceneObject comboOverlay = null!;
    public SceneObject bingoOverlay = null!;
    public List<UISlot> cutoutSlots = new();
    public List<UISlot> playableSlots = new();
    public Text messageText = null!;
    public RectTransform helpIndicator = null!;

    private static BingoTutorialGameOverlay? _instance;

    public static BingoTutorialGameOverlay? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public bool IsWaitingForDaub => isWaitingForDaub;

    public BINGO_QUORVAS_TUTORIAL_STAGES Stage => (BINGO_QUORVAS_TUTORIAL_STAGES)currentTutorialStageIndex;

    protected override void Awake()
    {
        _instance = this;
        if (!Tutorial.IsRunning) Hide();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Collects the third-row squares of the dealt card and applies stage 0 (shown once "GO!" has gone).</summary>
    public void Prepare(BingoController card)
    {
        isWaitingForDaub = true;
        currentTutorialStageIndex = -1;
        var third = Columns.FreeRow;
        cutoutSlots = [card.GetBoardSlot["B"][third], card.GetBoardSlot["I"][third]];
        playableSlots = [card.GetBoardSlot["B"][third], card.GetBoardSlot["I"][third], card.GetBoardSlot["G"][third], card.GetBoardSlot["O"][third]];
        currentTutorialStageIndex = 0;
        SetTutorialPlayableStage(0);
        SetPlayableSlot();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The next stage; the pointer goes until the stage is applied.</summary>
    public void UpdateTutorialStage()
    {
        currentTutorialStageIndex++;
        helpIndicator.SceneObject.SetActive(false);
        if (helpIndicator.SceneObject.GetComponent<HandTap>() is { } tap) SceneObject.Destroy(tap);
    }

    /// <summary>Applies the current stage: the calls wait for it, its pictures show, its square can be pressed.</summary>
    public void TransitionStage()
    {
        isWaitingForDaub = true;
        SetTutorialPlayableStage(currentTutorialStageIndex);
        SetPlayableSlot();
    }

    public bool ShouldWaitForDaub() => Tutorial.IsRunning && isWaitingForDaub;

    public bool CanTapOnBingo() => Stage == BINGO_QUORVAS_TUTORIAL_STAGES.TAP_BINGO && helpPopup.SceneObject.ActiveSelf;

    public void SetTutorialPlayableStage(int index)
    {
        if (index < 0 || index >= tutorialPlayMessages.Length) return;
        if (index < cutoutSlots.Count) MoveCutoutOver(cutoutSlots[index]);
        else HideCutoutImageOverlay();
        switch ((BINGO_QUORVAS_TUTORIAL_STAGES)index)
        {
            case BINGO_QUORVAS_TUTORIAL_STAGES.END_POPUP:
                ShowPanel(bingoOverlay);
                break;
            case BINGO_QUORVAS_TUTORIAL_STAGES.TAP_BINGO:
                helpPopup.Transform.LocalPosition = Vector3.Zero;
                helpPopup.AnchoredPosition = new Vector2(PopupAtBingo.X, PopupAtBingo.Y);
                helpPopup.SceneObject.SetActive(true);
                TimeManager.Instance?.StopTime();
                UIManager.Instance?.EnableBingo();
                break;
            case BINGO_QUORVAS_TUTORIAL_STAGES.BINGO_COMBOS:
                ShowPanel(comboOverlay);
                break;
        }
        var at = indicatorTransformPos[index];
        helpIndicator.AnchoredPosition = new Vector2(at.X, at.Y);
        helpIndicator.Transform.LocalPosition = Vector3.Zero;
        if (at == Vector3.Zero) helpIndicator.SceneObject.SetActive(false);
        else
        {
            helpIndicator.SceneObject.SetActive(true);
            if (helpIndicator.SceneObject.GetComponent<HandTap>() is null) helpIndicator.SceneObject.AddComponent<HandTap>();
        }
        var message = tutorialPlayMessages[index];
        if (string.IsNullOrEmpty(message)) helpPopup.SceneObject.SetActive(false);
        else
        {
            messageText.Content = message;
            helpPopup.SceneObject.SetActive(true);
            PlayMessage(messageBubble.SceneObject);
        }
    }

    private void ShowPanel(SceneObject panel)
    {
        darkOverlay.SetActive(true);
        panel.SetActive(true);
        PlayMessage(panel);
    }

    private static void PlayMessage(SceneObject o)
    {
        var action = o.GetComponent<MessageAction>() ?? o.AddComponent<MessageAction>();
        action.StartAction();
    }

    /// <summary>Only the stage's square can be pressed: B, I, G in stages 0-2, O in stage 4.</summary>
    public void SetPlayableSlot()
    {
        foreach (var s in playableSlots) SetPressable(s, false);
        var which = Stage switch
        {
            BINGO_QUORVAS_TUTORIAL_STAGES.DAUB_B_SLOT => 0,
            BINGO_QUORVAS_TUTORIAL_STAGES.DAUB_I_SLOT => 1,
            BINGO_QUORVAS_TUTORIAL_STAGES.DAUB_G_SLOT => 2,
            BINGO_QUORVAS_TUTORIAL_STAGES.DAUB_O_SLOT => 3,
            _ => -1,
        };
        if (which >= 0 && which < playableSlots.Count) SetPressable(playableSlots[which], true);
    }

    private static void SetPressable(UISlot slot, bool pressable)
    {
        if (slot.marked) return;
        slot.button.Interactable = pressable;
        slot.canInteract = pressable;
    }

    private void MoveCutoutOver(UISlot slot)
    {
        cutoutImageRT.SceneObject.SetActive(true);
        var parent = cutoutImageRT.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        cutoutImageRT.AnchoredPosition = slot.image.RectTransform.CanvasCenter - parent.CanvasCenter;
    }

    public void HideCutoutImageOverlay() => cutoutImageRT.SceneObject.SetActive(false);

    public void OnCombosOverlayOKButtonClicked()
    {
        comboOverlay.SetActive(false);
        darkOverlay.SetActive(false);
        UpdateTutorialStage();
        isWaitingForDaub = true;
        TransitionStage();
    }

    public void OnBingoOverlayOKButtonClicked()
    {
        bingoOverlay.SetActive(false);
        darkOverlay.SetActive(false);
        if (UIManager.Instance is { } ui)
        {
            ui.playArea.Alpha = 0;
            ui.EndGame();
        }
    }

    /// <summary>Marks the tutorial done and opens the game's scene again, for a real game.</summary>
    public void OnSkipButtonClicked()
    {
        Engine.Prefs.SetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
        Engine.Prefs.Save();
        SceneManager.LoadScene(BingoScene.BuildIndex);
    }
}

/// <summary>Taps the tutorial's hand with the game's <see cref="Rhythm"/>: lifted up and to the left of its
/// place during an accent, resting on it otherwise (the overlay puts the place at the local origin).</summary>
public sealed class HandTap : Behaviour
{
    /// <summary>How far the fingertip lifts, in canvas units.</summary>
    public const float Lift = 7;
    private bool? _lifted;

    public static Vector3 LiftedAt => new(-Lift, Lift, 0);

    protected override void LateUpdate()
    {
        var lifted = Rhythm.Accent;
        if (_lifted == lifted) return;
        _lifted = lifted;
        Transform.LocalPosition = lifted ? LiftedAt : Vector3.Zero;
    }
}
