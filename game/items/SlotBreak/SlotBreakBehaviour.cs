using System.Globalization;
using Dornak.Features.Analytics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Tutorial;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.SlotBreak.Scripts;

/// <summary>
/// Breaking and repair of the hero's equipment slots. A hit the hero takes may break one equipable slot (at most one
/// per cool-down); a broken slot keeps its item, but the item gives the hero nothing until the slot is repaired, and a
/// broken weapon slot breaks the tool slots too. Slots repair themselves <see cref="repairTimeSec"/> after they broke,
/// also while the game is closed; watching an ad repairs them all, and bought immunity repairs them all and stops
/// breaks for a day. Every time is whole UTC seconds of the engine clock, so a time-zone or daylight-saving change
/// shifts nothing. Times and the immunity are persisted values kept on this device only (never in the cloud copy).
/// </summary>
public class SlotBreakBehaviour : Behaviour
{
    public const string Prefix = SlotBreakPrefs.Prefix;
    public const string ImmunityKey = "SlotBreak_Immunity";
    public const string ImmunityDateKey = "SlotBreak_ImmunityDate";
    public const string ImmunityReason = "SlotBreak_Immunity";
    public const long ImmunitySeconds = 24 * 60 * 60;
    public const int CheckEveryFrames = 60;

    /// <summary>Cool-down after a successful break roll, and after loading.</summary>
    [Authored] public float timeDelaySec = 120f;
    /// <summary>Chance per hit that a break roll succeeds.</summary>
    [Authored] public float breakChance = 0.1f;
    /// <summary>Time after which a broken slot repairs itself.</summary>
    [Authored] public double repairTimeSec = 600;
    /// <summary>Crystals a day of immunity costs.</summary>
    [Authored] public int immunityPrice = 50;

    /// <summary>Cool-down left.</summary>
    public float curTime;
    /// <summary>Broken slots in the order they broke.</summary>
    public readonly List<SlotView> brokenSlots = new();
    public List<SlotView> slots = new();
    public List<SlotView> toolslots = new();
    public EquipmentWindow? equipmentWindow;
    public Player? player;
    public bool loaded;

    /// <summary>A slot of that item type broke (true) or was repaired (false).</summary>
    public static event Action<ItemType, bool>? OnSlotBreak
    {
        add => Statics.OnSlotBreak += value;
        remove => Statics.OnSlotBreak -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ItemType, bool>? OnSlotBreak;
        private SavableInt? _immunity;

        public SavableInt Immunity => _immunity ??= new SavableInt(ImmunityKey) { LocalOnly = true };
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    private Action? _onInited;
    private Action? _onDamage;
    private Player? _damageSource;

    public static SlotBreakBehaviour? Current => Service<SlotBreakBehaviour>.Get() is { IsAlive: true } s ? s : null;

    protected override void Awake()
    {
        Service<SlotBreakBehaviour>.Set(this);
        if (!Statics.Immunity.IsStored)
        {
            Statics.Immunity.Value = 0;
            SlotBreakPrefs.Time(ImmunityDateKey).Value = "";
        }
        _onInited = LoadPrefs;
        EquipmentWindow.OnEquipmentInited += _onInited;
    }

    protected override void OnDestroy()
    {
        EquipmentWindow.OnEquipmentInited -= _onInited;
        if (_damageSource is not null && _onDamage is not null) _damageSource.OnGetDamage -= _onDamage;
        _damageSource = null;
        if (ReferenceEquals(Service<SlotBreakBehaviour>.Get(), this)) Service<SlotBreakBehaviour>.Set(null);
    }

    protected override void Start()
    {
        if (!loaded) SetUp();
        DebugConsole.Current.AddAction("Break a slot", DebugBreak, ItemsDebugActions.Group);
        DebugConsole.Current.AddAction("Repair all slots", RepairAll, ItemsDebugActions.Group);
    }

    /// <summary>Takes the equipment window's slots and listens to the hero's hits, once.</summary>
    private void SetUp()
    {
        player ??= Service<Player>.Get();
        if (equipmentWindow is null && Service<EquipmentWindow>.Get() is { IsAlive: true } window)
        {
            equipmentWindow = window;
            slots = window.equipableSlotViews;
            toolslots = window.toolSlotViews;
            foreach (var slot in slots) SlotBreakComponent.AddTo(slot, this);
        }
        if (player is not null && _damageSource is null)
        {
            _damageSource = player;
            _onDamage ??= ChanceCheck;
            player.OnGetDamage += _onDamage;
        }
    }

    public static bool Immune => Statics.Immunity.Value > 0;

    public static long Now => FloatExtension.UtcNowSeconds();

    public static string KeyOf(ItemType type) => Prefix + type;

    /// <summary>
    /// The UTC second a stored time stands for; none when blank. A time written by an older build as a local binary
    /// date is read as the instant it names; text that is no time at all, and a time in the future (the clock was set
    /// back), count as now, so no wait ever grows past its length.
    /// </summary>
    public static long? ReadTime(string key) => ReadTime(SlotBreakPrefs.Time(key));

    private static long? ReadTime(SavableString saved)
    {
        var text = saved.Value;
        if (string.IsNullOrWhiteSpace(text)) return null;
        var now = Now;
        long? at = null;
        if (long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            if (n >= 0) at = n;
            else
            {
                try { at = FloatExtension.TotalSeconds(DateTime.FromBinary(n).ToUniversalTime(), false); }
                catch (ArgumentException) { }
            }
        }
        if (at is null || at > now)
        {
            WriteTime(saved, now);
            return now;
        }
        return at;
    }

    public static void WriteTime(string key, long seconds) => WriteTime(SlotBreakPrefs.Time(key), seconds);

    private static void WriteTime(SavableString saved, long seconds) => saved.Value = seconds.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds left until the slot of that type repairs itself; none when it is not broken.</summary>
    public long? Remaining(ItemType type) =>
        ReadTime(SlotBreakPrefs.Slot(type)) is { } at ? Math.Max(0, (long)Math.Ceiling(at + repairTimeSec - Now)) : null;

    /// <summary>Restores the breaks stored in an earlier run, once the equipment window has put the items into their slots.</summary>
    public void LoadPrefs()
    {
        if (equipmentWindow is null) SetUp();
        if (equipmentWindow is null) return;
        if (!Immune)
        {
            foreach (var slot in slots)
            {
                var at = ReadTime(SlotBreakPrefs.Slot(slot.itemType));
                if (at is null)
                {
                    if (slot.isBroken) SlotRepair(slot);
                }
                else if (Now - at.Value > repairTimeSec) SlotRepair(slot);
                else SlotBreak(slot, true);
            }
        }
        else
        {
            // Bought immunity repairs whatever an older run left broken.
            foreach (var slot in slots)
                if (SlotBreakPrefs.Slot(slot.itemType).Value is { Length: > 0 }) SlotRepair(slot);
        }
        loaded = true;
        curTime = timeDelaySec;
    }

    protected override void Update()
    {
        if (!loaded)
        {
            // The equipment window announced its slots before this service listened: load now.
            if (Service<EquipmentWindow>.Get() is { IsAlive: true }) LoadPrefs();
            if (!loaded) return;
        }
        if (curTime > 0f) curTime -= Time.DeltaTime;
        if (Time.FrameCount % CheckEveryFrames == 0) SlotBreakCheck();
    }

    /// <summary>On each hit the hero takes: maybe break one slot.</summary>
    public void ChanceCheck()
    {
        if (!loaded || slots.Count == 0) return;
        if (Service<StartIsland>.Get() is { IsAlive: true } island && !island.TutorialPlayed) return;
        if (Immune || curTime > 0f) return;
        var random = Engine.Current.Random;
        if (random.Value > breakChance) return;
        curTime = timeDelaySec;
        var slot = slots[random.Range(0, slots.Count)];
        if (!slot.isBroken) SlotBreak(slot, false);
    }

    private static bool IsEquipableSlot(SlotView slot) => slot.group == EquipmentSlotGroup.Equipable;

    /// <summary>The slot holds an item: the inventory's equipped item of the slot's kind.</summary>
    public bool HasItem(SlotView slot) => ItemIn(slot) is not null;

    /// <summary>
    /// The item worn in the slot, asked of the inventory (the slot's cell exists only once the inventory window has
    /// been drawn): the equipped item the slot takes.
    /// </summary>
    public EquipableItem? ItemIn(SlotView slot)
    {
        var inventory = (player ??= Service<Player>.Get())?.Inventory ?? Service<Inventory>.Get();
        if (inventory is null) return slot.hasItem ? slot.itemView?.item as EquipableItem : null;
        if (slot.group == EquipmentSlotGroup.Tool)
        {
            foreach (var t in inventory.tools)
                if (t.isEquiped && slot.IsRight(t)) return t;
            return null;
        }
        foreach (var i in inventory.eItems)
            if (i.isEquiped && slot.IsRight(i)) return i;
        return null;
    }

    public void SlotBreak(SlotView slot, bool onLoad)
    {
        if (Immune || slot.isBroken) return;
        slot.SetBroken(true);
        brokenSlots.Add(slot);
        if (IsEquipableSlot(slot))
        {
            if (!onLoad) WriteTime(SlotBreakPrefs.Slot(slot.itemType), Now);
            Statics.OnSlotBreak?.Invoke(slot.itemType, true);
        }
        if (ItemIn(slot) is not { } item) return;
        RemoveModifiers(item);
        if (item.configType != ItemConfigType.Weapon) return;
        foreach (var tool in toolslots)
        {
            if (HasItem(tool)) SlotBreak(tool, onLoad);
            // An empty tool slot is marked but not listed: it mends with the weapon's.
            else tool.SetBroken(true);
        }
    }

    public void SlotRepair(SlotView slot)
    {
        brokenSlots.Remove(slot);
        slot.SetBroken(false);
        if (IsEquipableSlot(slot))
        {
            SlotBreakPrefs.Slot(slot.itemType).Value = "";
            Statics.OnSlotBreak?.Invoke(slot.itemType, false);
        }
        if (ItemIn(slot) is not { } item) return;
        ResetModifiers(item);
        if (item.configType != ItemConfigType.Weapon) return;
        foreach (var tool in toolslots)
        {
            if (HasItem(tool)) SlotRepair(tool);
            else tool.SetBroken(false);
        }
    }

    /// <summary>The item stays in its slot and in hand; its stats and effect leave the hero.</summary>
    public void RemoveModifiers(EquipableItem item)
    {
        if (item.isEquippedInBrokenSlot) return;
        item.isEquippedInBrokenSlot = true;
        (player ??= Service<Player>.Get())?.SuspendItem(item);
    }

    /// <summary>The item's stats and effect come back to the hero, as they were before the break.</summary>
    public void ResetModifiers(EquipableItem item)
    {
        if (!item.isEquippedInBrokenSlot) return;
        item.isEquippedInBrokenSlot = false;
        if (item.isEquiped) (player ??= Service<Player>.Get())?.ResumeItem(item);
    }

    /// <summary>Every 60th frame: the end of immunity, and the repair of slots whose time has come.</summary>
    public void SlotBreakCheck()
    {
        if (Immune && ReadTime(ImmunityDateKey) is { } bought && Now - bought >= ImmunitySeconds)
        {
            SlotBreakPrefs.Time(ImmunityDateKey).Value = "";
            Statics.Immunity.Value = 0;
        }
        for (var i = brokenSlots.Count - 1; i >= 0; i--)
        {
            if (i >= brokenSlots.Count) continue;
            var slot = brokenSlots[i];
            if (Immune)
            {
                SlotRepair(slot);
                return;
            }
            if (!IsEquipableSlot(slot)) continue;
            if (ReadTime(SlotBreakPrefs.Slot(slot.itemType)) is not { } at || Now - at > repairTimeSec) SlotRepair(slot);
        }
    }

    /// <summary>Repairs every broken slot, the last broken first.</summary>
    public void RepairAll()
    {
        for (var i = brokenSlots.Count - 1; i >= 0; i--)
            if (i < brokenSlots.Count) SlotRepair(brokenSlots[i]);
    }

    /// <summary>
    /// A day of immunity for crystals: the price, the immunity and the repairs are written in one frame, so they are
    /// saved together. False, with nothing taken, when the wallet cannot pay.
    /// </summary>
    public bool BuyImmunity()
    {
        var wallet = ResourcesData.Of(player ??= Service<Player>.Get());
        if (wallet is null || immunityPrice <= 0 || !wallet.TryTake(ResourceType.Crystal, immunityPrice, ImmunityReason).Paid) return false;
        OnSpendCrystals(CrystalSpendCounter.Next());
        return true;
    }

    /// <summary>Paid: immunity from now, every slot repaired, the spend reported.</summary>
    public void OnSpendCrystals(int id)
    {
        Statics.Immunity.Value = 1;
        WriteTime(ImmunityDateKey, Now);
        RepairAll();
        var cost = immunityPrice.ToString(CultureInfo.InvariantCulture);
        var balance = (ResourcesData.Of(player)?[ResourceType.Crystal] ?? 0f).Format();
        VardelosAnalytics.Report("Crystals", new Dictionary<string, object?>
        {
            ["Spends"] = new Dictionary<string, object?>
            {
                [id.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?>
                {
                    ["Lot"] = ImmunityReason, ["Amount"] = 1, ["Cost"] = cost, ["Discount"] = 0, ["Balance"] = balance,
                },
            },
        });
        VardelosAnalytics.Report("CrystalsShop", new Dictionary<string, object?> { [ImmunityReason] = cost });
    }

    /// <summary>Seconds of immunity left; 0 without.</summary>
    public long ImmunityLeft() =>
        Immune && ReadTime(ImmunityDateKey) is { } bought ? Math.Max(0, bought + ImmunitySeconds - Now) : 0;

    private void DebugBreak()
    {
        if (!loaded || slots.Count == 0) return;
        var intact = slots.Where(s => !s.isBroken).ToList();
        if (intact.Count == 0) return;
        SlotBreak(intact.Find(HasItem) ?? intact[0], false);
    }
}
