using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Processing;
using Dornak.Features.Rewards;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Newtonsoft.Json;
using Qor.Foundation.Scripts.Styles;
using ItemsBalance = Dornak.Features.Utils.Balance.Items;

namespace Dornak.Features.Shops;

/// <summary>
/// The smith: three crafts (paid in wood, in stone, or with one wheel ticket), each a spin of the wheel that makes a
/// new level-1 equipable of the landed type and the rarity reached. Wood and stone crafts get dearer with every craft
/// and go back to their first price on a fixed period grid.
/// </summary>
/// <remarks>
/// A paid spin is decided and saved in the same frame as it is paid ("smith_pending_spin"), then shown; the item lands
/// when the spin ends. A game closed during the spin shows it again at the next start, so what was paid for is never lost.
/// </remarks>
public class SmithWindow : AWindow, IProcessable
{
    public const string PendingKey = "smith_pending_spin";
    public const string Reason = "SmithCraft";

    [Authored] public PickerWheel? wheel;
    /// <summary>Seconds of the price grid, counted from 1970.</summary>
    [Authored] public long refreshFrequency = 86400;
    [Authored] public Button? craftWood;
    [Authored] public Button? craftStone;
    [Authored] public Button? craftTicket;
    [Authored] public Text? costWood;
    [Authored] public Text? costStone;
    [Authored] public Text? costTicket;
    [Authored] public CustomSlider? animationSlider;
    /// <summary>Says why a craft was refused.</summary>
    [Authored] public Text? message;

    public SavableLong lastRefresh = null!;
    public SavableInt craftChainWood = null!;
    public SavableInt craftChainStone = null!;
    public SavableInt craftChainTicket = null!;
    public SavableBool skipAnimation = null!;
    /// <summary>The paid spin not yet collected, as JSON; empty when there is none.</summary>
    public SavableString pendingSpin = null!;

    public Cost woodCost = new();
    public Cost stoneCost = new();
    public Cost ticketCost = new(ResourceType.SmithWheelTicket, 1);
    public string time = "";
    public Player? player;
    public NewItem? newItemPage;
    public UiData? uiData;

    /// <summary>Chance in percent of the special slice per pending rarity: a craft is Common 80 %, Uncommon 19 %, Rare 0.99 %, Epic 0.01 %.</summary>
    public readonly Dictionary<Rarity, float> chances = new()
    {
        [Rarity.Common] = 20, [Rarity.Uncommon] = 5, [Rarity.Rare] = 1, [Rarity.Epic] = 0,
    };

    /// <summary>Raised once for every crafted item.</summary>
    public static event Action<ItemType, Rarity>? WheelRolled
    {
        add => Statics.WheelRolled += value;
        remove => Statics.WheelRolled -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemType, Rarity>? WheelRolled;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private bool _started;
    private IRandomSource? _random;

    /// <summary>Where the crafts draw from: the engine's random source unless a test hands in its own.</summary>
    public IRandomSource Random
    {
        get => _random ?? Engine.Current.Random;
        set => _random = value;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        skipAnimation = new SavableBool("skip_smith_animation", false);
        if (animationSlider is not null)
        {
            animationSlider.OnClick += () =>
            {
                skipAnimation.Value = !skipAnimation.Value;
                wheel?.SetupAnimationSkip(skipAnimation.Value);
            };
            animationSlider.SetState(skipAnimation);
        }
        wheel?.SetupAnimationSkip(skipAnimation.Value);
        Service<SmithWindow>.Set(this);
        craftChainWood = new SavableInt("craftChainWood", 0);
        craftChainStone = new SavableInt("craftChainStone", 0);
        craftChainTicket = new SavableInt("craftChainTicket", 0);
        lastRefresh = new SavableLong("lastSmithRefresh", 0);
        pendingSpin = new SavableString(PendingKey, "");
        if (wheel is not null)
        {
            wheel.chances = chances;
            wheel.onWheel += OnWheel;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<SmithWindow>.Get(), this)) Service<SmithWindow>.Set(null);
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        newItemPage = Service<NewItem>.Get();
        uiData = Service<UiData>.Get();
        craftWood?.onClick.AddListener(() => CraftByWood(false));
        craftStone?.onClick.AddListener(() => CraftByStone(false));
        craftTicket?.onClick.AddListener(CraftByTicket);
        stoneCost = ItemsBalance.GetCraftCost(craftChainStone.Value, ResourceType.Stone);
        woodCost = ItemsBalance.GetCraftCost(craftChainWood.Value, ResourceType.Wood);
        ticketCost = new Cost(ResourceType.SmithWheelTicket, 1);
        ShowPrices();
        ShowCountdown(FloatExtension.UtcNowSeconds());
        DebugConsole.Current.AddAction("Smith window", OpenFromConsole, ItemsDebugActions.Group);
        _started = true;
        ResumePending();
    }

    protected override void Update() => Process(Time.DeltaTime);

    private void OpenFromConsole()
    {
        if (!IsVisible) Open();
    }

    private ResourcesData? Wallet => ResourcesData.Of(player ??= Service<Player>.Get());

    private Inventory? Inventory => (player ??= Service<Player>.Get())?.Inventory ?? Service<Inventory>.Get();

    private string PendingJson => pendingSpin.Value ?? "";

    /// <summary>Whether a spin is being shown or waits to be.</summary>
    public bool IsBusy => wheel is { isSpinning: true } || PendingJson.Length > 0;

    public override void Open()
    {
        ShowPrices();
        RefreshButtons();
        if (_started) ShowCountdown(FloatExtension.UtcNowSeconds());
        if (message is not null) message.text = "";
        if (wheel is not null && !wheel.isSpinning)
        {
            wheel.UpdateWheel();
            wheel.SetUp();
        }
        base.Open();
    }

    /// <summary>Closing during a spin ends it at once: the item lands and its pop-up shows.</summary>
    public override void Close()
    {
        base.Close();
        wheel?.Finish();
    }

    public override void RefreshView() { }

    public bool CraftByWood(bool withBot)
    {
        var crafted = Craft(woodCost, craftChainWood, withBot);
        woodCost = ItemsBalance.GetCraftCost(craftChainWood.Value, ResourceType.Wood);
        ShowPrices();
        return crafted;
    }

    public bool CraftByStone(bool withBot)
    {
        var crafted = Craft(stoneCost, craftChainStone, withBot);
        stoneCost = ItemsBalance.GetCraftCost(craftChainStone.Value, ResourceType.Stone);
        ShowPrices();
        return crafted;
    }

    public void CraftByTicket() => Craft(ticketCost, craftChainTicket, false);

    /// <summary>
    /// Pays and starts one craft. A craft the wallet cannot afford, or one asked while a spin runs, says so (or is
    /// ignored while spinning) and changes nothing. The spin's whole result is decided and saved before it is shown.
    /// </summary>
    public bool Craft(Cost cost, SavableInt tries, bool withBot)
    {
        if (IsBusy) return false;
        if (!SmithCraftPayment.Pay(Wallet, cost, tries).Paid)
        {
            if (message is not null) message.text = LocalizeTextStyle.GetLocalizedString("not_enough_resources");
            return false;
        }
        if (message is not null) message.text = "";
        var random = Random;
        if (withBot || wheel is null)
        {
            var type = (ItemType)random.Range(0, 6);
            MakeItem(type, Rarity.Common, ItemClassType.None);
            RefreshButtons();
            return true;
        }
        var plan = wheel.Plan(random);
        plan.classType = DrawClass(plan.rarity, random);
        pendingSpin.Value = JsonConvert.SerializeObject(plan);
        RefreshButtons();
        wheel.Play(plan);
        return true;
    }

    /// <summary>None for <c>Common</c>, otherwise one of Fire, Poison and Electro.</summary>
    public static ItemClassType DrawClass(Rarity rarity, IRandomSource random) =>
        rarity == Rarity.Common ? ItemClassType.None : (ItemClassType)random.Range(1, 4);

    /// <summary>A saved spin the player paid for but did not collect: shown again now.</summary>
    private void ResumePending()
    {
        var plan = ReadPending();
        if (plan is null) return;
        Log.Info($"Smith: showing the spin paid for in an earlier session ({plan.itemType} {plan.rarity})");
        Open();
        if (wheel is not null && wheel.Matches(plan)) wheel.Play(plan);
        else OnWheel(plan.itemType, plan.rarity);
    }

    /// <summary>The pending spin, or null; a record that cannot be read is dropped with a warning.</summary>
    public SpinPlan? ReadPending()
    {
        var json = PendingJson;
        if (json.Length == 0) return null;
        SpinPlan? plan = null;
        try { plan = JsonConvert.DeserializeObject<SpinPlan>(json); }
        catch (JsonException e) { Log.Warning($"Smith: the saved spin cannot be read ({e.Message}); it is dropped"); }
        if (plan is not null && (!Enum.IsDefined(plan.itemType) || plan.itemType > ItemType.Boots || plan.rarity < Rarity.Common
                                 || plan.rarity > Rarity.Epic || !Enum.IsDefined(plan.classType) || plan.angles is null))
        {
            Log.Warning($"Smith: the saved spin holds no item the smith makes ({json}); it is dropped");
            plan = null;
        }
        if (plan is null) pendingSpin.Value = "";
        return plan;
    }

    /// <summary>The wheel's result: the item of the pending spin (its class decided when it was paid) lands in the inventory.</summary>
    public void OnWheel(ItemType itemType, Rarity rarity)
    {
        var pending = PendingJson.Length > 0 ? ReadPending() : null;
        var classType = pending is not null && pending.itemType == itemType && pending.rarity == rarity
            ? pending.classType
            : DrawClass(rarity, Random);
        MakeItem(itemType, rarity, classType);
        RefreshButtons();
    }

    private void MakeItem(ItemType itemType, Rarity rarity, ItemClassType classType)
    {
        var item = new EquipableItem
        {
            itemType = itemType, itemClassType = classType, rarity = rarity, level = 1, configType = (ItemConfigType)(int)itemType,
        };
        // Collected and no longer pending in the same frame, so the store commits both or neither.
        pendingSpin.Value = "";
        Inventory?.Add(item);
        LootChain.ShowItem(newItemPage ??= Service<NewItem>.Get(), item);
        Statics.WheelRolled?.Invoke(itemType, rarity);
        VardelosAnalytics.Report("Inventory", new Dictionary<string, object?> { ["Crafted"] = rarity + " " + classType });
    }

    /// <summary>Each price against the wallet: wood and stone the amount alone, the ticket what is held and the price.</summary>
    public void ShowPrices()
    {
        var wallet = Wallet;
        if (wallet is null) return;
        if (costWood is not null) costWood.text = woodCost.ToColoredCost(wallet, false, false);
        if (costStone is not null) costStone.text = stoneCost.ToColoredCost(wallet, false, false);
        if (costTicket is not null) costTicket.text = ticketCost.ToColoredCost(wallet, true, false);
    }

    /// <summary>The buttons take clicks unless a spin runs; an unaffordable craft is dimmed and says why when clicked.</summary>
    public void RefreshButtons()
    {
        var wallet = Wallet;
        var busy = IsBusy;
        Set(craftStone, stoneCost);
        Set(craftTicket, ticketCost);
        Set(craftWood, woodCost);

        void Set(Button? b, Cost cost)
        {
            if (b is null) return;
            b.interactable = !busy;
            if (b.GetComponent<Image>() is { } img)
                img.color = wallet is not null && wallet >= cost ? Affordable : Unaffordable;
        }
    }

    private static readonly Color Affordable = new(0.91f, 0.64f, 0.24f, 1f);
    private static readonly Color Unaffordable = new(0.55f, 0.55f, 0.58f, 1f);

    public void Process(float deltaTime)
    {
        if (!_started) return;
        var now = FloatExtension.UtcNowSeconds();
        if (LongExtension.NeedRefreshAt(lastRefresh.Value, refreshFrequency, now))
        {
            craftChainWood.Value = 0;
            craftChainStone.Value = 0;
            stoneCost = ItemsBalance.GetCraftCost(0, ResourceType.Stone);
            woodCost = ItemsBalance.GetCraftCost(0, ResourceType.Wood);
            lastRefresh.Value = now;
            ShowPrices();
            RefreshButtons();
            ShowCountdown(now);
        }
        // The countdown and prices are shown only while the window is: a closed window formats nothing.
        if (IsVisible && Time.FrameCount % 30 == 0)
        {
            ShowPrices();
            RefreshButtons();
            ShowCountdown(now);
        }
    }

    /// <summary>Puts the countdown to the next price reset into the window's texts (when it changed).</summary>
    private void ShowCountdown(long now)
    {
        time = LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now);
        if (styleContext is not null && styleContext.GetVariable("time") != time)
        {
            styleContext.SetVariable("time", time);
            style?.ApplyStyle(styleValue);
        }
    }

    /// <summary>The countdown's text now, for tests and the console.</summary>
    public string Countdown(long now) => LongExtension.CooldownStringAt(lastRefresh.Value, refreshFrequency, 3, now);

    internal static string Number(float n) => n.ToString(CultureInfo.InvariantCulture);
}
