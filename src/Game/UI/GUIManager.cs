using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Input;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

/// <summary>
/// The interface manager: binds the canvas's sections, runs the UI state machine (main menu, play, the success and
/// failure screens), the dim background behind the result screens, and their buttons. The HUD, the level map and
/// the controls hint are further parts of this class.
/// </summary>
public sealed partial class GUIManager : TamselBehavior
{
    public const float UiNotSpecificAnimDuration = 0.5f;
    public const float NonRewardedButtonDelay = 1.5f;
    public const float RewardedCoinMultiplier = 4f;
    public const float DimDuration = 0.25f;
    public const float DimAmount = 0.5f;
    public const float AddCollectibleAnimDuration = 1.5f;
    public const float DefaultCollectibleSpreadFactor = -200f;
    public const int MaxIconAmount = 1;
    public const string ControllerUiTitle = "DRAG TO MOVE";
    public const float ControlSectionFadeInDuration = 0.5f;
    public const float ControllerUiFingerSpeed = 1f;
    public const int LevelCount = 5;
    public const float LevelsAnimDuration = 0.25f;
    public const bool BossLevelActive = true;
    public const bool KeysLevelsActive = true;
    public const int KeyLevelsDivider = 2;
    public const string LevelSuccessSectionUiObjName = "LevelSuccessSection";
    public const string LevelFailedSectionUiObjName = "LevelFailedSection";
    public const string LevelProgressSectionObjName = "CurrentLevelProgress";
    public const string CollectibleUiObjName = "CollectibleSection";
    public const string ControllerUiObjName = "ControllerSection";
    public const string LevelsSectionObjName = "LevelsSection";
    public const string DimObjBgName = "DIMBg";
    public const string SafeAreaObjName = "SafeArea";
    public const string PopUpTextObjName = "PopUpText";

    // The coin counter's objects inside "CollectibleSection".
    public const string CollectibleUiTextObjName = "CollectibleText";
    public const string CollectibleUiBgObjName = "CollectibleBg";
    public const string CollectibleUiIconObjName = "CollectibleIcon";

    /// <summary>The delayed step of a request runs this long after it with a delay, or after <see cref="ShortTransitionDelay"/> without.</summary>
    public const float TransitionDelay = 0.25f;
    public const float ShortTransitionDelay = 0.1f;

    private int _currentCoinAmount;

    // What the success screen's two buttons show, and so what they pay.
    private int _shownNormalPayout;
    private int _shownRewardedPayout;
    public readonly string[] SuccessTexts = { "Great!", "Awesome!", "Perfect!", "Success!" };
    public readonly string[] FailTexts = { "Unlucky", "Failed", "Try Again" };
    private GameObject? _mainCamera;
    private Transform? _playerTransform;
    private bool _isTransition;

    /// <summary>The UI state that the rest of the game reads.</summary>
    public UIState guiActiveState = UIState.Preload;

    private bool _floatingTextOnGoing;
    private bool _popTextOnGoing;

    /// <summary>Seconds a pop text stays before it hides.</summary>
    public float _popTextDuration = 1f;

    public Text? popupText;
    public Button? rewardedSuccessButton;
    public Button? rewardedFailButton;
    public Button? normalSuccessButton;
    public Button? normalFailButton;
    private bool _buttonState;
    private GameObject? _levelFailedSectionUi;
    private GameObject? _levelSuccessSectionUi;
    private GameObject? _levelProgressSectionUi;
    public GameType GameType = GameType.Normal;
    private Slider? _levelProgressBar;
    private GameObject? _collectibleUi;
    private GameObject? _collectibleUiText;
    private GameObject? _collectibleUiBg;
    private GameObject? _collectibleUiIcon;
    public ControllerType ControllerType = ControllerType.DragFourWays;
    private GameObject? _controllerUi;
    private Sequence _fingerSeq;
    private Sprite? _levelCompletedSprite;
    private Sprite? _levelNextSprite;
    private Sprite? _levelCurrentSprite;
    private GameObject? _levelsSectionUi;
    private GameObject? _dimBgPanel;

    /// <summary>The development key G (a pop text with the frame time) works only when this is set, by the developer mode.</summary>
    public bool developerKeys;

    public Slider? LevelProgressBar
    {
        get => _levelProgressBar;
        set => _levelProgressBar = value;
    }

    /// <summary>A floating amount text is showing.</summary>
    public bool FloatingTextOnGoing => _floatingTextOnGoing;

    /// <summary>A pop text is showing.</summary>
    public bool PopTextOnGoing => _popTextOnGoing;

    /// <summary>The finger sequence of the hold-to-play hint style.</summary>
    public Sequence FingerSeq => _fingerSeq;

    /// <summary>True while a result screen builds up; every state request is dropped meanwhile.</summary>
    public bool IsTransition => _isTransition;

    /// <summary>True while the result screen's buttons are armed.</summary>
    public bool ButtonState => _buttonState;

    /// <summary>The stored coin count cached at the last state request.</summary>
    public int CurrentCoinAmount => _currentCoinAmount;

    public GameObject? LevelSuccessSection => _levelSuccessSectionUi;

    public GameObject? LevelFailedSection => _levelFailedSectionUi;

    public GameObject? DimBgPanel => _dimBgPanel;

    protected override void Awake()
    {
        RootManager.uiManager = this;
        FixRenderingResolution();
        BindSections();
        rewardedSuccessButton?.AddListener(() => LevelSuccessButtons(ButtonType.Rewarded));
        normalSuccessButton?.AddListener(() => LevelSuccessButtons(ButtonType.Normal));
        rewardedFailButton?.AddListener(() => LevelFailButtons(ButtonType.Rewarded));
        normalFailButton?.AddListener(() => LevelFailButtons(ButtonType.Normal));
    }

    protected override void Start()
    {
        LoadManagers();
        SetUIState(UIState.MainMenu, true, 0, 1);
    }

    protected override void Update()
    {
        UpdateLevelProgress();
        if (developerKeys && Scene.Input.KeyPressed(Key.G))
        {
            PopText("asd" + Number(Time.DeltaTime), false, "#FFFFFF");
        }

        UpdateShopKeys();
    }

    /// <summary>The UI state machine: hides and shows sections for a state, then runs its delayed step.</summary>
    public void SetUIState(UIState uiState, bool delayBeforeTransition, float levelCoinCollectedAmount, float gainedMultiplier)
    {
        if (_isTransition) return;
        _currentCoinAmount = PlayerPreferences.Instance.coins;
        Action? delayedStep;
        switch (uiState)
        {
            case UIState.MainMenu:
                KillLevelProgressSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                delayedStep = MainMenuStep;
                break;
            case UIState.InGame:
                KillShop();
                KillControlsSection();
                KillLevelsSection();
                InitLevelProgressSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                delayedStep = null;
                break;
            case UIState.FailLevel:
                DoDimBg(InitLevelFailedSectionUi);
                delayedStep = null;
                break;
            case UIState.SuccessLevel:
                DoDimBg(() => InitLevelSuccessSectionUi(levelCoinCollectedAmount, gainedMultiplier));
                delayedStep = null;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, null);
        }

        animManager?.CallAfter(delayedStep, delayBeforeTransition ? TransitionDelay : ShortTransitionDelay);
    }

    /// <summary>Sets an object's active flag.</summary>
    public void GuiActiveState(bool activeState, GameObject guiName) => guiName.SetActive(activeState);

    public void DoDimBg(Action? doOnComplete)
    {
        if (_dimBgPanel is null || _dimBgPanel.ActiveSelf) return;
        _dimBgPanel.SetActive(true);
        var fade = Fade(_dimBgPanel, DimAmount, DimDuration);
        if (doOnComplete is not null) fade.OnComplete(doOnComplete);
    }

    public void KillDimBg()
    {
        if (_dimBgPanel is null || !_dimBgPanel.ActiveSelf) return;
        Fade(_dimBgPanel, 0f, DimDuration).OnComplete(_dimBgPanel, static o => o.SetActive(false));
    }

    public void InitLevelSuccessSectionUi(float levelCoinCollectedAmount, float gainedMultiplier)
    {
        var section = _levelSuccessSectionUi;
        if (section is null || section.ActiveSelf) return;
        section.SetActive(true);
        float c = levelCoinCollectedAmount, m = gainedMultiplier;
        var icon = Child(section, "CollectibleIcon");
        var iconPosition = icon?.Transform.Position ?? Vector3.Zero;
        var earned = (int)(c * m);

        Fade(Child(section, "TitleBg"), 1f, UiNotSpecificAnimDuration);
        SetText(Child(section, "TitleText"), SuccessTexts[Scene.Random.Range(0, SuccessTexts.Length)]);
        Fade(Child(section, "TitleText"), 1f, UiNotSpecificAnimDuration);
        SetText(Child(section, "MultiplierAmountText"), Number(m) + "x");
        Fade(Child(section, "MultiplierAmountText"), 1f, UiNotSpecificAnimDuration);
        var earnedText = Child(section, "EarnedAmountText");
        Fade(earnedText, 1f, UiNotSpecificAnimDuration);
        if (earnedText?.GetComponent<Text>() is { } counter)
        {
            counter.Content = Grouped(0);
            TweenSystem.Of(Scene).Int(counter, static _ => 0, static (t, v) => t.Content = Grouped(v), earned, 0.75f);
        }

        var from = iconPosition + new Vector3(75f, -50f, 0f);
        _shownNormalPayout = earned;
        _shownRewardedPayout = (int)(c * RewardedCoinMultiplier * m);
        // The counter already counted the level's coins as they were picked up: the flight ends on the total the plain
        // choice stores, never above it and never below what it shows.
        Fade(icon, 1f, 0.25f).OnComplete(() => AddCollectibleToUITotal(PlayerPreferences.Instance.coins + _shownNormalPayout, earned, 100f, 1f, from));
        var rewarded = Child(section, "ButtonRewarded");
        SetText(Child(rewarded, "RewardedMultiplierAmountText"), Number(m * RewardedCoinMultiplier) + "x");
        SetText(Child(rewarded, "EarnedAmountTextButtonRewarded"), Number(_shownRewardedPayout));
        _isTransition = true;
        Fade(Child(section, "ButtonBg"), 1f, UiNotSpecificAnimDuration).OnComplete(this, static g => g.ArmButtons(UIState.SuccessLevel));
        GrowRewardedButton(rewarded);
        Fade(Child(section, "RewardedIcon"), 1f, UiNotSpecificAnimDuration);
        var normal = Child(section, "ButtonNormal");
        SetText(Child(normal, "NormalMultiplierAmountText"), Number(m) + "x");
        SetText(Child(normal, "EarnedAmountTextButtonNormal"), Number(_shownNormalPayout));
        normal?.Transform.TweenLocalScale(0.65f, UiNotSpecificAnimDuration).SetDelay(NonRewardedButtonDelay);
    }

    public void InitLevelFailedSectionUi()
    {
        var section = _levelFailedSectionUi;
        if (section is null || section.ActiveSelf) return;
        section.SetActive(true);
        Fade(Child(section, "TitleBg"), 1f, UiNotSpecificAnimDuration);
        SetText(Child(section, "TitleText"), FailTexts[Scene.Random.Range(0, FailTexts.Length)]);
        Fade(Child(section, "TitleText"), 1f, UiNotSpecificAnimDuration);
        Fade(Child(section, "SadFace"), 1f, UiNotSpecificAnimDuration);
        _isTransition = true;
        Fade(Child(section, "ButtonBg"), 1f, UiNotSpecificAnimDuration).OnComplete(this, static g => g.ArmButtons(UIState.FailLevel));
        GrowRewardedButton(Child(section, "ButtonRewarded"));
        Child(section, "ButtonNormal")?.Transform.TweenLocalScale(0.65f, UiNotSpecificAnimDuration).SetDelay(NonRewardedButtonDelay);
    }

    public void KillLevelSuccessSectionUi()
    {
        var section = _levelSuccessSectionUi;
        if (section is null || !section.ActiveSelf) return;
        Fade(Child(section, "TitleText"), 0f, 0.25f);
        Fade(Child(section, "MultiplierAmountText"), 0f, 0.25f);
        Fade(Child(section, "EarnedAmountText"), 0f, 0.5f);
        Fade(Child(section, "CollectibleIcon"), 0f, 0.25f);
        Fade(Child(section, "ButtonBg"), 0f, 0.25f);
        ShrinkButton(Child(section, "ButtonRewarded"), 0.25f);
        Fade(Child(section, "RewardedIcon"), 0f, 0.25f);
        ShrinkButton(Child(section, "ButtonNormal"), 0.25f);
        var last = Fade(Child(section, "TitleBg"), 0f, 0.3f);
        if (last.IsAlive) last.OnComplete(section, static s => s.SetActive(false));
        else section.SetActive(false);
        KillDimBg();
    }

    public void KillLevelFailedSectionUi()
    {
        var section = _levelFailedSectionUi;
        if (section is null || !section.ActiveSelf) return;
        Fade(Child(section, "TitleBg"), 0f, 0.25f);
        Fade(Child(section, "TitleText"), 0f, 0.25f);
        Fade(Child(section, "SadFace"), 0f, 0.25f);
        Fade(Child(section, "ButtonBg"), 0f, 0.25f);
        ShrinkButton(Child(section, "ButtonRewarded"), 0.25f);
        var last = ShrinkButton(Child(section, "ButtonNormal"), 0.3f);
        if (last.IsAlive) last.OnComplete(section, static s => s.SetActive(false));
        else section.SetActive(false);
        KillDimBg();
    }

    /// <summary>The success screen's choice: ends the session (the rewarded button pays the four times it shows) and prepares the next level.</summary>
    public void LevelSuccessButtons(ButtonType buttonType) => ResultChoice(buttonType, success: true);

    /// <summary>The failure screen's choice: ends the session and prepares the level again.</summary>
    public void LevelFailButtons(ButtonType buttonType) => ResultChoice(buttonType, success: false);

    private void ResultChoice(ButtonType buttonType, bool success)
    {
        if (!_buttonState) return;
        _buttonState = false;
        SetKeyFocus(auto: false);
        if (buttonType is not (ButtonType.Rewarded or ButtonType.Normal))
        {
            throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, null);
        }

        if (success)
        {
            // Each button of the success screen pays what it shows; the counter counts up to the new total.
            var rewarded = buttonType == ButtonType.Rewarded;
            gameplayManager?.EndSessionPaying(rewarded ? _shownRewardedPayout : _shownNormalPayout);
            if (rewarded && _shownRewardedPayout > _shownNormalPayout)
            {
                AddCollectibleToUITotal(PlayerPreferences.Instance.coins, 0, 100f, 2f, Vector3.Zero, delay: 0f);
            }
        }
        else
        {
            gameplayManager?.EndSession();
        }

        if (success) levelManager?.OnLevelSuccess();
        else levelManager?.OnLevelFail();
        SetUIState(UIState.MainMenu, true, 0, 1);
        audioManager?.PlaySfx("Button", 1f);
    }

    /// <summary>
    /// Drops whatever screen shows (a result screen half built or armed, the dim behind it) and goes straight to the
    /// main menu: for a progress reset, which cannot wait for a screen's own way out.
    /// </summary>
    public void ShowMainMenuAtOnce()
    {
        var tweens = TweenSystem.Of(Scene);
        foreach (var section in new[] { _levelSuccessSectionUi, _levelFailedSectionUi, _dimBgPanel })
        {
            if (section is null) continue;
            // Their fades' completions would arm the buttons or switch the section off later, over the main menu.
            StopTweensUnder(tweens, section);
            if (section != _dimBgPanel) RestAsHidden(section);
            else if (section.GetComponent<Graphic>() is { } dim) dim.Alpha = 0f;
            section.SetActive(false);
        }

        _isTransition = false;
        _buttonState = false;
        KillShop();
        SetKeyFocus(auto: false);
        guiActiveState = UIState.MainMenu;
        SetUIState(UIState.MainMenu, false, 0, 1);
    }

    // Where the sections' own hide operations leave their parts, so the next screen builds up from the start.
    private static void RestAsHidden(GameObject section)
    {
        foreach (Transform child in section.Transform.Children)
        {
            if (child.GameObject.GetComponent<Button>() is not null) child.LocalScale = Vector3.Zero;
            else if (child.GameObject.GetComponent<Graphic>() is { } graphic) graphic.Alpha = 0f;
        }
    }

    private static void StopTweensUnder(TweenSystem tweens, GameObject o)
    {
        tweens.KillAll(o.Transform);
        if (o.GetComponent<Graphic>() is { } graphic) tweens.KillAll(graphic);
        for (var i = 0; i < o.Transform.ChildCount; i++) StopTweensUnder(tweens, o.Transform.GetChild(i).GameObject);
    }

    private void MainMenuStep()
    {
        InitCollectibleOrvane();
        InitLevelsSection();
        InitControlsSection();
        InitShopButton();
    }

    private void ArmButtons(UIState shown)
    {
        _isTransition = false;
        _buttonState = true;
        guiActiveState = shown;
        // A result screen's only way on is a button: the keys and the gamepad find one in focus.
        SetKeyFocus(auto: true);
    }

    private void SetKeyFocus(bool auto)
    {
        if (Scene.TryGetService<UiSystem>() is not { } ui) return;
        ui.AutoFocus = auto;
        if (!auto) ui.Focus(null);
    }

    private static void GrowRewardedButton(GameObject? button)
    {
        if (button is null) return;
        button.Transform.TweenLocalScale(0.75f, 0.25f).OnComplete(button.Transform,
            static t => t.TweenLocalScale(0.8f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine));
    }

    private static Tween ShrinkButton(GameObject? button, float duration)
    {
        if (button is null) return default;
        button.Transform.KillTweens();
        return button.Transform.TweenLocalScale(0f, duration);
    }

    /// <summary>Fades the graphic of an object to an alpha; nothing when the object has none.</summary>
    private Tween Fade(GameObject? target, float alpha, float duration)
    {
        if (target?.GetComponent<Graphic>() is not { } graphic) return default;
        return TweenSystem.Of(Scene).Alpha(graphic, static g => g.Color, static (g, c) => g.Color = c, alpha, duration);
    }

    private void FixRenderingResolution()
    {
        // The window host reads these: 480 logical pixels wide, the height of the screen's aspect, 60 frames, no vsync.
        var screen = Scene.Screen;
        RenderingWidth = 480;
        RenderingHeight = screen.Width > 0f ? (int)(screen.Height / screen.Width * 480f) : 0;
        TargetFrameRate = 60;
        VerticalSync = false;
    }

    /// <summary>The rendering resolution and frame rate fixed at creation, for the window host.</summary>
    public int RenderingWidth { get; private set; }

    public int RenderingHeight { get; private set; }

    public int TargetFrameRate { get; private set; }

    public bool VerticalSync { get; private set; }

    private void BindSections()
    {
        _mainCamera = Scene.FindWithTag(Engine.Rendering.Camera.MainCameraTag);
        _levelCompletedSprite = Resources.Load<Sprite>("Canvas/levelCompleted");
        _levelNextSprite = Resources.Load<Sprite>("Canvas/levelNext");
        _levelCurrentSprite = Resources.Load<Sprite>("Canvas/levelCurrent");
        var safeArea = Child(GameObject, SafeAreaObjName);
        _dimBgPanel = Child(safeArea, DimObjBgName);
        _controllerUi = Child(safeArea, ControllerUiObjName);
        _levelsSectionUi = Child(safeArea, LevelsSectionObjName);
        _levelSuccessSectionUi = Child(GameObject, LevelSuccessSectionUiObjName);
        popupText = Child(GameObject, PopUpTextObjName)?.GetComponent<Text>();
        _levelFailedSectionUi = Child(GameObject, LevelFailedSectionUiObjName);
        _levelProgressSectionUi = Child(safeArea, LevelProgressSectionObjName);
        _levelProgressBar = _levelProgressSectionUi?.GetComponentInChildren<Slider>(includeInactive: true);
        _collectibleUi = Child(safeArea, CollectibleUiObjName);
        _collectibleUiText = Child(_collectibleUi, CollectibleUiTextObjName);
        _collectibleUiBg = Child(_collectibleUi, CollectibleUiBgObjName);
        _collectibleUiIcon = Child(_collectibleUi, CollectibleUiIconObjName);
        rewardedSuccessButton = Child(_levelSuccessSectionUi, "ButtonRewarded")?.GetComponent<Button>();
        normalSuccessButton = Child(_levelSuccessSectionUi, "ButtonNormal")?.GetComponent<Button>();
        rewardedFailButton = Child(_levelFailedSectionUi, "ButtonRewarded")?.GetComponent<Button>();
        normalFailButton = Child(_levelFailedSectionUi, "ButtonNormal")?.GetComponent<Button>();
        BindShop(safeArea);
    }

    /// <summary>A direct child by name, or none (also when the parent is none).</summary>
    private static GameObject? Child(GameObject? parent, string name) => parent?.Transform.Find(name)?.GameObject;

    private static void SetText(GameObject? o, string content)
    {
        if (o?.GetComponent<Text>() is { } text) text.Content = content;
    }

    /// <summary>The shortest plain decimal form of a single-precision number: 12, 1.5, 0.</summary>
    internal static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole number grouped in thousands with commas.</summary>
    internal static string Grouped(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
