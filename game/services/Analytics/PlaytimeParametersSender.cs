using System.Globalization;
using Dornak.Features.Attribution;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
using PlayerCharacter = KorvelGames.Expeditions.PlayerCharacter;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Services;

namespace Dornak.Features.Analytics;

/// <summary>
/// Once per played minute, under which conditions the player plays: without sound or music, offline, at the
/// village, inside the expeditions, which equipment slots and rings are in use, and the frame rate
/// ("PlaytimeParameters" through the facade). Every flag carries the minute number. It also keeps a running
/// mean of the frame rate, persisted, and writes it to the analytics profile as "FPS avg".
/// </summary>
public class PlaytimeParametersSender : Behaviour
{
    public const string EventName = "PlaytimeParameters";
    public const string FpsAttribute = "FPS avg";

    /// <summary>Distance from the world origin within which the hero counts as at the village.</summary>
    [Authored] public float villageRadius = 35f;

    public SavableFloat avgFps = null!;
    public SavableFloat counterFps = null!;

    private Action<int>? _onMinute;

    private static readonly (ItemConfigType Type, string Member)[] ItemSlots =
    [
        (ItemConfigType.Weapon, "WeaponSlot"),
        (ItemConfigType.Helmet, "HelmetSlot"),
        (ItemConfigType.Wear, "WearSlot"),
        (ItemConfigType.Armor, "ArmorSlot"),
        (ItemConfigType.Boots, "BootsSlot"),
        (ItemConfigType.Gloves, "GlovesSlot"),
    ];

    private const int RingSlots = 4;

    protected override void Start()
    {
        avgFps = new SavableFloat("avgFps", 0f);
        counterFps = new SavableFloat("counterFps", 0f);
        _onMinute = OnMinutePassed;
        IncomeHelper.MinutePassed += _onMinute;
    }

    protected override void OnDestroy()
    {
        if (_onMinute is not null) IncomeHelper.MinutePassed -= _onMinute;
    }

    /// <summary>
    /// The frame rate of the current frame, from its real (unscaled) duration: a slowed or paused game
    /// draws as many frames as ever. Null when the frame has no duration to measure.
    /// </summary>
    private static float? CurrentFps()
    {
        var dt = Time.UnscaledDeltaTime;
        return dt > 0f ? 1f / dt : null;
    }

    /// <summary>Adds one sample of the current frame rate to the running mean and returns the mean.</summary>
    public float GetAverageFPS()
    {
        if (CurrentFps() is not { } fps) return avgFps.Value;
        counterFps.Value = counterFps.Value + 1f;
        avgFps.Value = avgFps.Value * (1f - 1f / counterFps.Value) + fps * (1f / counterFps.Value);
        return avgFps.Value;
    }

    public void SendFps(float fpsAvg)
    {
        var sdk = OnlineSdks.Analytics;
        if (sdk is null || !sdk.HasInstance) return;
        sdk.SetProfileNumber(FpsAttribute, fpsAvg);
    }

    public void OnMinutePassed(int minute)
    {
        var outer = _payloadInUse;
        var payload = BuildPayload(minute);
        SendFps(GetAverageFPS());
        try { VardelosAnalytics.Report(EventName, payload); }
        finally
        {
            if (!outer) Release();
        }
    }

    // The payload's maps and number boxes are this component's own, filled each minute and emptied once the
    // facade (which takes what it needs during the call) has returned: a played minute costs no garbage.
    private readonly Dictionary<string, object?> _payload = new();
    private readonly Dictionary<string, object?> _fpsData = new(1);
    private readonly Dictionary<string, object?> _fpsValues = new(2);
    private readonly List<Dictionary<string, object?>> _slotMaps = new();
    private int _slotMapsUsed;
    private bool _payloadInUse;
    private readonly object _currentFps = 0f;
    private readonly object _averageFps = 0f;

    private Dictionary<string, object?> SlotMap(bool fresh)
    {
        if (fresh) return new Dictionary<string, object?>(1);
        if (_slotMapsUsed == _slotMaps.Count) _slotMaps.Add(new Dictionary<string, object?>(1));
        return _slotMaps[_slotMapsUsed++];
    }

    private void Release()
    {
        _payload.Clear();
        _fpsData.Clear();
        _fpsValues.Clear();
        for (var i = 0; i < _slotMapsUsed; i++) _slotMaps[i].Clear();
        _slotMapsUsed = 0;
        _payloadInUse = false;
    }

    // A boxed float of the component's own, rewritten in place: the box is read only while the payload is sent.
    private static object Boxed(object box, float value)
    {
        System.Runtime.CompilerServices.Unsafe.Unbox<float>(box) = value;
        return box;
    }

    internal Dictionary<string, object?> BuildPayload(int minute)
    {
        // While the component's payload is out (a report that reached here again), this one gets maps of its own.
        var fresh = _payloadInUse;
        _payloadInUse = true;
        var payload = fresh ? new Dictionary<string, object?>() : _payload;
        var boxedMinute = BoxedInt.Of(minute);
        var audio = AudioSystem.Of(Engine.Current);
        // The device's mute switch silences both; only when it is off does the mixer decide.
        var muted = audio.Muted;
        if (muted || audio.Mixer.GetFloat("Effects", out var effects) && effects <= AudioMixer.MinDb) payload["WithoutSound"] = boxedMinute;
        if (muted || audio.Mixer.GetFloat("Music", out var music) && music <= AudioMixer.MinDb) payload["WithoutMusic"] = boxedMinute;
        if (OnlineSdks.Services?.Network.Reachability is NetworkReachability.NotReachable) payload["Offline"] = boxedMinute;
        if (Service<Player>.Get() is { IsAlive: true } hero && hero.Transform.Position.Length() <= villageRadius) payload["AtVillage"] = boxedMinute;
        if (Service<PlayerCharacter>.Get() is { IsAlive: true }) payload["InsideExpeditions"] = boxedMinute;

        if (Service<Inventory>.Get() is { } inventory)
        {
            foreach (var (type, member) in ItemSlots)
            {
                var item = FirstEquipped(inventory.eItems, type);
                if (item is null) continue;
                var map = SlotMap(fresh);
                map[EnumText<ItemConfigType>.Of(item.configType)] = boxedMinute;
                payload[member] = map;
            }
            AddRings(payload, RingMembers, inventory.outfitRings, boxedMinute, fresh);
            AddRings(payload, PetRingMembers, inventory.petRings, boxedMinute, fresh);
        }

        var current = CurrentFps() ?? 0f;
        var values = fresh ? new Dictionary<string, object?>(2) : _fpsValues;
        values["CurrentFps"] = fresh ? current : Boxed(_currentFps, current);
        values["AvgFps"] = fresh ? GetAverageFPS() : Boxed(_averageFps, GetAverageFPS());
        var data = fresh ? new Dictionary<string, object?>(1) : _fpsData;
        data[InvariantText.Of(minute)] = values;
        payload["FpsData"] = data;
        return payload;
    }

    private static EquipableItem? FirstEquipped(List<EquipableItem> items, ItemConfigType type)
    {
        foreach (var i in items)
            if (i.isEquiped && i.configType == type) return i;
        return null;
    }

    private static readonly string[] RingMembers = SlotMembers("Ring");
    private static readonly string[] PetRingMembers = SlotMembers("PetRing");

    private static string[] SlotMembers(string prefix)
    {
        var names = new string[RingSlots];
        for (var i = 0; i < RingSlots; i++) names[i] = prefix + (i + 1).ToString(CultureInfo.InvariantCulture) + "Slot";
        return names;
    }

    // The first four equipped rings of a kind, in the inventory's order, each under the stat type of its first stat.
    private void AddRings<T>(Dictionary<string, object?> payload, string[] members, List<T> rings, object boxedMinute, bool fresh) where T : Item
    {
        var slot = 0;
        foreach (var ring in rings)
        {
            if (!ring.isEquiped) continue;
            if (++slot > RingSlots) break;
            var stat = SlotMap(fresh);
            if (ring.stats.Count > 0) stat[EnumText<Dornak.Features.Attack.Scripts.StatType>.Of(ring.stats[0].statType)] = boxedMinute;
            payload[members[slot - 1]] = stat;
        }
    }
}
