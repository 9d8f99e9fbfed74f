using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The daily board's HUD button: the season reward's icon on its rarity border, the season timer and the dot that
/// shows while a quest can be claimed (looked at once a second). Hidden until the board shows it.
/// </summary>
public class QuestsButton : Behaviour
{
    [Authored] public GameObject? notify, zeroObject, firstObject, secondObject, reworkDailyItemViewGO, outline;
    [Authored] public Image? background, icon;
    [Authored] public Text? timer;
    [Authored] public Button? button;
    /// <summary>Where the tracked quest's row sits beside the HUD.</summary>
    [Authored] public RectTransform? trackedQuestHolder;

    private int _frames;

    protected override void Awake()
    {
        Service<QuestsButton>.Set(this);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<QuestsButton>.Get(), this)) Service<QuestsButton>.Set(null);
    }

    protected override void Update()
    {
        if (++_frames % 60 != 0 || notify is null) return;
        var on = ABTests.ABTestingSystem.isReady && ABTests.ABTestingSystem.GetDailyQuestsReworked() == 0
            ? false
            : Service<QuestWindow>.Get()?.IsAnyQuestCompleted ?? false;
        if (notify.ActiveSelf != on) notify.SetActive(on);
    }

    public void SetTimer(string text)
    {
        if (timer is not null && timer.text != text) timer.text = text;
    }

    /// <summary>The fixed-reward variant: the first look, without the reward item.</summary>
    public void SetVariant(int variant)
    {
        reworkDailyItemViewGO?.SetActive(variant == 1);
        zeroObject?.SetActive(false);
        firstObject?.SetActive(true);
        secondObject?.SetActive(false);
        timer?.GameObject.SetActive(true);
        outline?.SetActive(true);
    }

    /// <summary>The season reward on the button: its icon on the default border in its rarity's colour.</summary>
    public void ShowReward(Item item)
    {
        if (icon is not null) icon.sprite = item.icon;
        var ui = Service<UiData>.Get();
        if (background is not null)
        {
            if (ui is not null && ui.defaultRarityBorder.Length > 0) background.sprite = ui.defaultRarityBorder;
            background.color = Loot.LootRules.RarityColor(item.rarity);
        }
        SetVariant(1);
    }
}

/// <summary>A reward cell: its icon and the amount as compact number text.</summary>
public class QuestRewardView : Behaviour
{
    [Authored] public Image? icon;
    [Authored] public Text? amount;

    public void SetData(string sprite, float value)
    {
        if (icon is not null) icon.sprite = sprite;
        amount?.SetCompact(value);
    }
}
