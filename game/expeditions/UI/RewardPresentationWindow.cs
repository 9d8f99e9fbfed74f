using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.UI;

/// <summary>
/// Shows a list of rewards one at a time (an opened chest, a bought listing, a claimed bar reward): the icon pops,
/// the amount or the name shows, and "Next" (or Enter) goes on; after the last one the window closes.
/// </summary>
public class RewardPresentationWindow : AWindow
{
    public const float PopDuration = 0.25f;

    [Authored] public Image? iconImage;
    [Authored] public Image? frameImage;
    [Authored] public Text? amountText;
    [Authored] public Text? nameText;
    [Authored] public Button? nextButton;
    [Authored] public float iconScaleFactor = 1.2f;
    [Authored] public WindowEnterKey? enterKey;

    public List<ILootable>? rewardsList;
    public Vector3 baseScale = Vector3.One;

    private Tween _pop;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<RewardPresentationWindow>.Set(this);
        nextButton?.onClick.AddListener(OnNextClick);
        if (iconImage is not null) baseScale = iconImage.Transform.LocalScale;
    }

    protected override void OnDestroy()
    {
        nextButton?.onClick.RemoveListener(OnNextClick);
        if (ReferenceEquals(Service<RewardPresentationWindow>.Get(), this)) Service<RewardPresentationWindow>.Set(null);
    }

    /// <summary>
    /// The rewards to show, first one first; with <paramref name="collect"/> every one is credited now, in order.
    /// The window works on a copy, so a chest's authored loot list stays whole.
    /// </summary>
    public void SetRewards(IEnumerable<ILootable> rewards, bool collect)
    {
        rewardsList = new List<ILootable>(rewards);
        if (!collect) return;
        foreach (var reward in rewardsList) reward.Collect();
    }

    public void SetReward(ILootable reward, bool collect) => SetRewards([reward], collect);

    public override void Open()
    {
        base.Open();
        if (enterKey is not null) enterKey.Enabled = true;
        RefreshView();
    }

    public override void Close()
    {
        base.Close();
        if (enterKey is not null) enterKey.Enabled = false;
    }

    public override void RefreshView()
    {
        if (rewardsList is not { Count: > 0 })
        {
            if (isVisible) WindowOrder.Close(this);
            return;
        }
        var view = Describe(rewardsList[0], Service<UiData>.Get());
        if (iconImage is not null) iconImage.sprite = view.Icon;
        Show(amountText, view.Amount);
        Show(nameText, view.Name);
        if (frameImage is not null)
        {
            frameImage.GameObject.SetActive(view.Frame is not null);
            if (view.Frame is not null)
            {
                frameImage.sprite = view.Frame;
                frameImage.color = view.FrameColor;
            }
        }
        if (iconImage is not null)
        {
            _pop.Kill();
            iconImage.Transform.LocalScale = baseScale * iconScaleFactor;
            _pop = iconImage.Transform.DOScale(baseScale, PopDuration).SetEase(Ease.OutCubic).SetUpdate(true);
        }
    }

    private static void Show(Text? text, string? value)
    {
        if (text is null) return;
        text.GameObject.SetActive(value is not null);
        if (value is not null) text.text = value;
    }

    /// <summary>The "Next" button: the next reward, or the window closes after the last.</summary>
    public void OnNextClick()
    {
        if (rewardsList is { Count: > 0 })
        {
            rewardsList.RemoveAt(0);
            RefreshView();
        }
        else if (isVisible) WindowOrder.Close(this);
    }

    /// <summary>How a reward shows: its icon; the compact amount or the name (null hides the text); the rarity frame, or null for none.</summary>
    public readonly record struct RewardView(string Icon, string? Amount, string? Name, string? Frame, Color FrameColor = default);

    /// <summary>The window's look of a reward by its kind: resources show an amount, items their name in their rarity's frame.</summary>
    public static RewardView Describe(ILootable reward, UiData? uiData)
    {
        switch (reward)
        {
            case ResourcesLoot:
            {
                var d = reward.GetData();
                return new RewardView(d.icon, d.amount.Format(), null, null);
            }
            case ItemLoot itemLoot:
            {
                var d = reward.GetData();
                return Framed(d.icon, d.name, uiData, itemLoot.item.rarity);
            }
            case RandomItemLoot random:
                // The item drawn when the reward was made (and collected), not a new one.
                return Framed(random.item.icon, random.item.name, uiData, random.item.rarity);
            default:
            {
                var d = reward.GetData();
                return new RewardView(d.icon, null, d.name, null);
            }
        }
    }

    private static RewardView Framed(string icon, string name, UiData? uiData, Rarity rarity)
    {
        var look = uiData?.GetRarity(rarity) ?? default;
        return new RewardView(icon, null, name, look.sprite ?? "", look.sprite is null ? Color.White : look.color);
    }
}
