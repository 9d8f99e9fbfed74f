using System.Globalization;
using Dornak.Features.Attribution;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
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
        var payload = BuildPayload(minute);
        SendFps(GetAverageFPS());
        VardelosAnalytics.Report(EventName, payload);
    }

    internal Dictionary<string, object?> BuildPayload(int minute)
    {
        var payload = new Dictionary<string, object?>();
        var audio = AudioSystem.Of(Engine.Current);
        // The device's mute switch silences both; only when it is off does the mixer decide.
        var muted = audio.Muted;
        if (muted || audio.Mixer.GetFloat("Effects", out var effects) && effects <= AudioMixer.MinDb) payload["WithoutSound"] = minute;
        if (muted || audio.Mixer.GetFloat("Music", out var music) && music <= AudioMixer.MinDb) payload["WithoutMusic"] = minute;
        if (OnlineSdks.Services?.Network.Reachability is NetworkReachability.NotReachable) payload["Offline"] = minute;
        if (Service<Player>.Get() is { IsAlive: true } hero && hero.Transform.Position.Length() <= villageRadius) payload["AtVillage"] = minute;
        if (Service<PlayerCharacter>.Get() is { IsAlive: true }) payload["InsideExpeditions"] = minute;

        if (Service<Inventory>.Get() is { } inventory)
        {
            foreach (var (type, member) in ItemSlots)
            {
                var item = inventory.eItems.Find(i => i.isEquiped && i.configType == type);
                if (item is not null) payload[member] = new Dictionary<string, object?> { [item.configType.ToString()] = minute };
            }
            AddRings(payload, "Ring", inventory.outfitRings, minute);
            AddRings(payload, "PetRing", inventory.petRings, minute);
        }

        var current = CurrentFps() ?? 0f;
        payload["FpsData"] = new Dictionary<string, object?>
        {
            [minute.ToString(CultureInfo.InvariantCulture)] = new Dictionary<string, object?> { ["CurrentFps"] = current, ["AvgFps"] = GetAverageFPS() },
        };
        return payload;
    }

    // The first four equipped rings of a kind, in the inventory's order, each under the stat type of its first stat.
    private static void AddRings<T>(Dictionary<string, object?> payload, string prefix, List<T> rings, int minute) where T : Item
    {
        var slot = 0;
        foreach (var ring in rings)
        {
            if (!ring.isEquiped) continue;
            if (++slot > RingSlots) break;
            var stat = ring.stats.Count > 0 ? new Dictionary<string, object?> { [ring.stats[0].statType.ToString()] = minute } : new Dictionary<string, object?>();
            payload[prefix + slot.ToString(CultureInfo.InvariantCulture) + "Slot"] = stat;
        }
    }
}
