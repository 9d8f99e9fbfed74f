using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions;

/// <summary>
/// The finished-quests reward bar on a panel of its own, opened from the console (group "Expeditions") while the quest
/// windows are not there yet. Hidden, it does nothing; shown, the bar is rebuilt once its width has been laid out.
/// </summary>
public sealed class QuestRewardsPanel : Behaviour
{
    public const string ConsoleAction = "Quest rewards bar";

    /// <summary>Switched off while hidden: the bar under it stays alive, so its counter counts all along.</summary>
    [Authored] public Canvas? canvas;
    [Authored] public RewardsProgressBar? bar;
    [Authored] public Button? closeButton;
    /// <summary>Texts that hold a localization key until the panel is created.</summary>
    [Authored] public List<Text> localizedTexts = new();

    public bool IsShown => canvas is { Enabled: true };

    protected override void Awake()
    {
        Service<QuestRewardsPanel>.Set(this);
        foreach (var t in localizedTexts) if (t is not null) t.text = LocalizeTextStyle.GetLocalizedString(t.text);
        closeButton?.onClick.AddListener(Hide);
        DebugConsole.Current.AddAction(ConsoleAction, () => Service<QuestRewardsPanel>.Get()?.Toggle(), ZoneHud.DebugGroup);
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(Hide);
        if (Service<QuestRewardsPanel>.Get() == this) Service<QuestRewardsPanel>.Set(null);
    }

    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    public void Show()
    {
        if (canvas is null) return;
        canvas.Enabled = true;
        StartCoroutine(RefreshAfterLayout());
    }

    public void Hide()
    {
        if (canvas is not null) canvas.Enabled = false;
    }

    // The buttons stand along the bar's laid-out width, which a canvas just switched on gets only from its next layout.
    private System.Collections.IEnumerator RefreshAfterLayout()
    {
        yield return null;
        for (var i = 0; i < 10 && BarWidth() <= 0f; i++) yield return null;
        Refresh();
    }

    private float BarWidth() => bar?.scrollbar?.GetComponent<RectTransform>()?.rect.width ?? 0f;

    private void Refresh()
    {
        if (IsShown) bar?.Initialize();
    }
}
