using System.Numerics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Locations;
using Dornak.Features.Loot;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>
/// The common window that shows what a reward consists of and credits it. Entries appear one
/// after another (0.2 s apart, unscaled), the buttons unlock 0.25 s after the last one.
/// <para>
/// A presented reward is credited exactly once: by either button, or when the window closes by any
/// other path (another window closing every window, the scene unloading). A presentation that
/// arrives while another is shown waits and is shown when the first one closes.
/// </para>
/// </summary>
public class RewardLootWindow : AWindow
{
    public const float EntryInterval = 0.2f;
    public const float ScaleInDuration = 0.25f;
    public const string DebugReason = "RewardedAdButton";

    [Authored] public Button? btn;
    [Authored] public Button? btnClose;
    [Authored] public RectTransform? parentLoot;
    [Authored] public LootableView? entryTemplate;
    /// <summary>The no-ads purchase buttons laid out in the window; their behaviour belongs to the no-ads purchase.</summary>
    [Authored] public GameObject? noAdsWeekButtonController;
    [Authored] public GameObject? noAdsYearButtonController;

    public Pool<LootableView>? pool;
    public readonly List<LootableView> viewList = new();
    public Player? player;
    public UiData? uiData;
    public NewItem? newItemWindow;
    public bool isShowed;

    private Presentation? _current;
    private readonly Queue<Presentation> _waiting = new();
    // Entry and unlock steps of the shown presentation, killed when it closes early.
    private readonly List<Tween> _scheduled = new();

    /// <summary>The presentation shown now, if any.</summary>
    public bool HasPending => _current is not null;
    /// <summary>Presentations waiting for the shown one to close.</summary>
    public int WaitingCount => _waiting.Count;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<RewardLootWindow>.Set(this);
        if (entryTemplate is not null) pool = new Pool<LootableView>(entryTemplate);
        // Both buttons claim; the claim acts on whatever is shown, so the wiring never goes stale.
        btn?.onClick.AddListener(Claim);
        btnClose?.onClick.AddListener(Claim);
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        uiData = Service<UiData>.Get();
        newItemWindow = Service<NewItem>.Get();
    }

    /// <summary>Presents every resource amount of a cost; it is credited with <paramref name="sourceInfo"/> as the reason.</summary>
    public void ShowAndCollectLoot(Cost cost, string sourceInfo)
    {
        var p = new Presentation(sourceInfo ?? "");
        // A copy: the caller may change or reuse its cost after presenting it.
        foreach (var (type, amount) in cost.resources) p.resources.Add((type, amount));
        Present(p);
    }

    /// <summary>
    /// Presents the resource lootables (credited with their plain amount and <paramref name="sourceInfo"/>);
    /// item lootables go to the inventory with the credit and are then shown one by one in the
    /// new-item pop-up; lootables of any other kind credit themselves at once and are not shown.
    /// </summary>
    public void ShowAndCollectLoot(IReadOnlyList<ILootable> loot, string sourceInfo)
    {
        var p = new Presentation(sourceInfo ?? "");
        foreach (var l in loot)
        {
            if (l is ResourcesLoot r) p.resources.Add((r.resourceType, r.GetData(null).amount));
            else if (l is ItemLoot item) p.items.Add(item);
            else l?.Collect();
        }
        Present(p);
    }

    /// <summary>
    /// As <see cref="ShowAndCollectLoot(IReadOnlyList{ILootable}, string)"/>, but credited at once and only shown: for
    /// what was paid for, which must not wait on the window (a game closed while it shows would lose it).
    /// </summary>
    public void CollectNowAndShow(IReadOnlyList<ILootable> loot, string sourceInfo)
    {
        var p = new Presentation(sourceInfo ?? "");
        foreach (var l in loot)
        {
            if (l is ResourcesLoot r) p.resources.Add((r.resourceType, r.GetData(null).amount));
            else if (l is ItemLoot item) p.items.Add(item);
            else l?.Collect();
        }
        p.Credit(this);
        Present(p);
    }

    /// <summary>Presents chest lootables; each credits itself silently with its own reason.</summary>
    public void ShowAndCollectLoot(IReadOnlyList<IChestLootable> lootables, string sourceInfo)
    {
        var p = new Presentation(sourceInfo ?? "");
        p.chests.AddRange(lootables);
        Present(p);
    }

    /// <summary>A cost of 1000 gold, for the debug console.</summary>
    public void Debug()
    {
        var cost = new Cost();
        cost.resources[ResourceType.Gold] = 1000f;
        ShowAndCollectLoot(cost, DebugReason);
    }

    /// <summary>What both buttons do: credit the shown reward, then close.</summary>
    public void Claim()
    {
        if (_current is null) return;
        _current.Credit(this);
        Close();
    }

    public override void Open()
    {
        base.Open();
        isShowed = true;
    }

    public override void Close()
    {
        base.Close();
        if (!isShowed && _current is null) return;
        CleanView();
        isShowed = false;
        var shown = _current;
        _current = null;
        // Closed without a button press: the reward is still the player's.
        shown?.Credit(this);
        if (shown is { items.Count: > 0 }) ShowItems(shown.items, 0);
        if (_waiting.Count > 0) Show(_waiting.Dequeue());
    }

    /// <summary>Shows the item at <paramref name="index"/> in the new-item pop-up; closing it shows the next one.</summary>
    public void ShowItems(List<ItemLoot> items, int index)
    {
        // A pop-up of an unloaded scene is gone: ask for the one there is now.
        if (newItemWindow is null || !newItemWindow.IsAlive) newItemWindow = Service<NewItem>.Get();
        var popup = newItemWindow;
        if (popup is null || !popup.IsAlive || popup.equipableItemView is null || index >= items.Count) return;
        var view = InstancingUtil.Instantiate(popup.equipableItemView);
        ShowItemIcon(view, items[index].Granted ?? items[index].item);
        popup.Open(view, () =>
        {
            popup.Close();
            if (index + 1 < items.Count) ShowItems(items, index + 1);
        });
    }

    // Until the item cells fill themselves, the cell's "Icon" image shows the item.
    private static void ShowItemIcon(GameObject view, Item item)
    {
        foreach (var image in view.GetComponentsInChildren<Image>())
            if (image.GameObject.Name == "Icon") { image.sprite = item.icon; return; }
    }

    public void CleanView()
    {
        foreach (var t in _scheduled) t.Kill();
        _scheduled.Clear();
        if (pool is not null) foreach (var v in viewList) pool.Reclaim(v);
        viewList.Clear();
    }

    public override void RefreshView() { }

    protected override void OnDestroy()
    {
        // The scene goes away with rewards on screen or waiting: credit them all rather than lose them.
        _current?.Credit(this);
        _current = null;
        isShowed = false;
        while (_waiting.Count > 0) _waiting.Dequeue().Credit(this);
        foreach (var t in _scheduled) t.Kill();
        _scheduled.Clear();
    }

    private void Present(Presentation p)
    {
        if (_current is not null || isShowed) _waiting.Enqueue(p);
        else Show(p);
    }

    private void Show(Presentation p)
    {
        _current = p;
        var count = p.resources.Count + p.chests.Count;
        var i = 0;
        foreach (var (type, amount) in p.resources)
        {
            var (t, a) = (type, amount);
            _scheduled.Add(Tweens.DelayedCall(i++ * EntryInterval, () => AddResourceEntry(t, a)));
        }
        foreach (var chest in p.chests)
        {
            var c = chest;
            _scheduled.Add(Tweens.DelayedCall(i++ * EntryInterval, () => AddChestEntry(c)));
        }
        SetButtonsInteractable(false);
        _scheduled.Add(Tweens.DelayedCall(count * EntryInterval + ScaleInDuration, () => SetButtonsInteractable(true)));
        Open();
    }

    private ResourcesData? Wallet => ResourcesData.Of(player ??= Service<Player>.Get());

    private void AddResourceEntry(ResourceType type, float amount)
    {
        if (pool is null || parentLoot is null) return;
        var view = pool.Get(parentLoot.Transform);
        view.SetPlain(Wallet?.GetIcon(type) ?? type.ToString(), amount.Format());
        ScaleIn(view);
    }

    private void AddChestEntry(IChestLootable lootable)
    {
        if (pool is null || parentLoot is null) return;
        var view = pool.Get(parentLoot.Transform);
        view.SetData(lootable, player ??= Service<Player>.Get());
        ScaleIn(view);
    }

    private void ScaleIn(LootableView view)
    {
        view.Transform.SetAsLastSibling();
        view.Transform.LocalScale = Vector3.Zero;
        view.Transform.DOScale(1f, ScaleInDuration).SetEase(Ease.OutBack);
        viewList.Add(view);
    }

    private void SetButtonsInteractable(bool on)
    {
        if (btn is not null) btn.interactable = on;
        if (btnClose is not null) btnClose.interactable = on;
    }

    /// <summary>One reward as presented: what it credits, and whether it has been credited.</summary>
    private sealed class Presentation(string reason)
    {
        public readonly string reason = reason;
        public readonly List<(ResourceType type, float amount)> resources = new();
        public readonly List<IChestLootable> chests = new();
        public readonly List<ItemLoot> items = new();
        private bool _credited;

        public void Credit(RewardLootWindow window)
        {
            if (_credited) return;
            _credited = true;
            var wallet = window.Wallet;
            if (wallet is not null)
                foreach (var (type, amount) in resources) wallet.Add(type, amount, reason);
            var hero = window.player ??= Service<Player>.Get();
            foreach (var i in items) i.Collect(hero);
            foreach (var c in chests) c.CollectSilent(hero);
        }
    }
}
