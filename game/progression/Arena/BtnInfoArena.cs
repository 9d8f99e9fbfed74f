/*
 * Runs the HUD button's slide, wave label and badge. Awake registers the button as a service and
 * creates the saved shown flag; Start looks up the other services, subscribes to the zone and
 * language events and places the button by that flag. From then on zone entry drives ShowBtn,
 * while UpdateBtn and CheckMention refresh label and badge when called. ShowBtn and HideBtn share
 * the flag and the two tweens, and OnDestroy undoes the registrations.
 */
using Dornak.Features.Localization;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Talents;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Arena;

/// <summary>
/// The arena's button on the HUD: it slides in the first time the hero walks up to the arena (and at every start
/// after that), shows the wave, carries a badge when a talent can be bought or a tournament reward waits, and opens
/// the arena window.
/// </summary>
public class BtnInfoArena : Behaviour
{
    public const string ShowedKey = "Arena_Talents_Button_Showed";
    /// <summary>
    /// Anchored x positions: showing moves the button from 250 to -110, 360 units to the left in
    /// 0.4 seconds.
    /// </summary>
    public const float ShownX = -110f;
    public const float HiddenX = 250f;
    public const float SlideSeconds = 0.4f;

    [Authored] public Image? mention;
    [Authored] public Button? btn;
    [Authored] public Text? txtNumberWave;

    public Tween show, hide;
    public SavableBool isShowed = null!;
    public RectTransform? rectTransform;
    public ArenaInfoWindow? arenaInfoWindow;
    public GraphView? graphView;
    public ArenaManager? arenaManager;
    private Action? _onEnter;
    private Action<SystemLanguage>? _onLanguage;
    /// <summary>
    /// The wave now on the label; int.MinValue means none has been written yet.
    /// </summary>
    private int _shownWave = int.MinValue;

    protected override void Awake()
    {
        Service<BtnInfoArena>.Set(this);
        rectTransform = GetComponent<RectTransform>();
        isShowed = new SavableBool(ShowedKey);
    }

    protected override void Start()
    {
        graphView = Service<GraphView>.Get();
        arenaInfoWindow = Service<ArenaInfoWindow>.Get();
        arenaManager = Service<ArenaManager>.Get();
        _onEnter = ShowBtn;
        PreZoneArena.OnEnterZone += _onEnter;
        _onLanguage = OnLanguageChanged;
        LocalizationDataTable.LanguageChanged += _onLanguage;
        btn?.onClick.AddListener(static () => EcsWorld.Default.Post(new OpenWindowComponent
            { type = WindowType.ArenaInfoWindow, buttonType = WindowButtonType.Open, mode = WindowMode.Single }));
        if (isShowed.Value) show = Slide(ShownX, Ease.OutBack);
        else if (rectTransform is not null) rectTransform.anchoredPosition = rectTransform.anchoredPosition with { X = HiddenX };
    }

    protected override void OnDestroy()
    {
        // The events are static and would keep calling a destroyed button. The handlers are null
        // if Start never ran.
        if (_onEnter is not null) PreZoneArena.OnEnterZone -= _onEnter;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        // Cleared only while it still points here, so a button registered later keeps its place.
        if (ReferenceEquals(Service<BtnInfoArena>.Get(), this)) Service<BtnInfoArena>.Set(null);
    }

    private Tween Slide(float x, Ease ease)
    {
        // Without a RectTransform there is nothing to move, and callers get a default tween.
        if (rectTransform is not { } r) return default;
        return Tweens.To(() => r.anchoredPosition.X, v => r.anchoredPosition = r.anchoredPosition with { X = v }, x, SlideSeconds)
            .SetEase(ease).SetTarget(r);
    }

    public void ShowBtn()
    {
        if (isShowed.Value) return;
        // Both tweens write the same x, so the opposite one is stopped before a new slide starts.
        hide.Pause();
        show = Slide(ShownX, Ease.OutBack);
        isShowed.Value = true;
    }

    public void HideBtn()
    {
        show.Pause();
        hide = Slide(HiddenX, Ease.InBack);
        // Clearing the saved flag lets the next zone entry show the button again.
        isShowed.Value = false;
    }

    /// <summary>The badge: a talent to buy, or else a tournament reward waiting.</summary>
    public void CheckMention()
    {
        if (mention is null) return;
        graphView ??= Service<GraphView>.Get();
        arenaManager ??= Service<ArenaManager>.Get();
        var on = graphView is { IsAlive: true } g && g.CheckCanUpgrade()
                 || arenaManager is { IsAlive: true } a && !a.isWaitTournamentReward;
        mention.GameObject.SetActive(on);
    }

    private void OnLanguageChanged(SystemLanguage _)
    {
        var wave = _shownWave;
        // Forgetting the wave gets the same number past UpdateBtn's equality check, so the text is
        // rebuilt in the new language.
        _shownWave = int.MinValue;
        if (wave != int.MinValue) UpdateBtn(wave);
    }

    public void UpdateBtn(int lvlArena)
    {
        // Without a label the wave is not recorded, so a language change then has nothing to
        // redraw.
        if (txtNumberWave is null || lvlArena == _shownWave) return;
        _shownWave = lvlArena;
        txtNumberWave.text = ArenaTexts.ButtonWave(lvlArena);
    }
}
