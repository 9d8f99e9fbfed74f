/*
 * Calls the once-a-minute parameters sender, directly or through the play-time clock, and reads
 * back what it reported. The payload has members for states that hold at that minute, such as
 * silence, being offline or worn equipment, and a frame-rate entry. The sender keeps a running
 * mean and its sample count in the store, so results depend on how many minutes came before. The
 * constructor's 1/64 s frame gives the tests a known rate of 64 before the first minute.
 */
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Expeditions;
using PlayerCharacter = KorvelGames.Expeditions.PlayerCharacter;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Attribution;
using Dornak.Platform;
using Dornak.Platform.Audio;
using Dornak.Platform.Services;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dornak.Game.Tests.Analytics;

public class PlaytimeParametersSenderTests : IDisposable
{
    private readonly SendersWorld _s = new();
    private readonly PlaytimeParametersSender _sender;

    public PlaytimeParametersSenderTests()
    {
        _s.W.AddFacade();
        _sender = new GameObject("Sender").AddComponent<PlaytimeParametersSender>();
        // Frames of 1/64 s: 64 frames a second, exactly.
        _s.Engine.Frame(1f / 64f);
    }

    public void Dispose()
    {
        _s.Dispose();
    }

    private AudioSystem Audio => AudioSystem.Of(_s.Engine);

    private JObject Sent() => (JObject)_s.W.EventsNamed(PlaytimeParametersSender.EventName).Last().Data!;

    private List<string> Members() => Sent().Properties().Select(p => p.Name).ToList();

    /// <summary>
    /// Marks the item as worn and hands back the same instance under its own type, so it can be
    /// built inside an Add call. The order of stats is kept, and the sender names a ring slot's
    /// entry after the first.
    /// </summary>
    private static T Equipped<T>(T item, ItemConfigType type, params StatType[] stats) where T : Item
    {
        item.isEquiped = true;
        item.configType = type;
        foreach (var s in stats) item.stats.Add(new StatModifier { statType = s });
        return item;
    }

    [Fact]
    public void With_everything_present_the_members_come_in_their_fixed_order_each_carrying_the_minute()
    {
        Audio.Muted = true;
        _s.Services.Network.Reachability = NetworkReachability.NotReachable;
        _s.W.AddHero(new Vector3(3, 0, 4));
        new GameObject("Avatar").AddComponent<PlayerCharacter>();
        var inventory = new Inventory();
        inventory.OnAwake();
        // Listed out of slot order, with a second weapon, an unequipped helmet and five rings of each kind.
        inventory.eItems.Add(Equipped(new EquipableItem { identifier = 1 }, ItemConfigType.Gloves));
        inventory.eItems.Add(Equipped(new EquipableItem { identifier = 2 }, ItemConfigType.Weapon));
        // A second worn weapon adds no member and no count: WeaponSlot still holds a single Weapon
        // entry of 7.
        inventory.eItems.Add(Equipped(new EquipableItem { identifier = 3 }, ItemConfigType.Weapon));
        inventory.eItems.Add(new EquipableItem { identifier = 4, configType = ItemConfigType.Helmet });
        inventory.eItems.Add(Equipped(new EquipableItem { identifier = 5 }, ItemConfigType.Boots));
        // Five rings meet four slots, so the fifth, Attack again, is left out. The extra Health on
        // the outfit rings must not show either, since a slot lists one stat.
        foreach (var stat in new[] { StatType.Attack, StatType.Health, StatType.Speed, StatType.Regen, StatType.Attack })
        {
            inventory.outfitRings.Add(Equipped(new OutfitRing(), ItemConfigType.Ring, stat, StatType.Health));
            inventory.petRings.Add(Equipped(new PetRing(), ItemConfigType.Ring, stat));
        }
        // An unworn ring at the head of the list must not use up slot 1; if it did, Ring1Slot
        // would not be Attack.
        inventory.outfitRings.Insert(0, new OutfitRing { configType = ItemConfigType.Ring, stats = { new StatModifier { statType = StatType.Regen } } });

        _sender.OnMinutePassed(7);

        Assert.Equal(
            ["WithoutSound", "WithoutMusic", "Offline", "AtVillage", "InsideExpeditions", "WeaponSlot", "BootsSlot", "GlovesSlot",
             "Ring1Slot", "Ring2Slot", "Ring3Slot", "Ring4Slot", "PetRing1Slot", "PetRing2Slot", "PetRing3Slot", "PetRing4Slot", "FpsData"],
            Members());
        var sent = Sent();
        Assert.All(new[] { "WithoutSound", "WithoutMusic", "Offline", "AtVillage", "InsideExpeditions" }, m => Assert.Equal(7, (int)sent[m]!));
        Assert.Equal("{\"Weapon\":7}", sent["WeaponSlot"]!.ToString(Formatting.None));
        Assert.Equal(["Attack", "Health", "Speed", "Regen"], Enumerable.Range(1, 4).Select(i => ((JObject)sent["Ring" + i + "Slot"]!).Properties().Single().Name));
        Assert.Equal(["Attack", "Health", "Speed", "Regen"], Enumerable.Range(1, 4).Select(i => ((JObject)sent["PetRing" + i + "Slot"]!).Properties().Single().Name));
        Assert.Equal("{\"7\":{\"CurrentFps\":64.0,\"AvgFps\":64.0}}", sent["FpsData"]!.ToString(Formatting.None));
        // Through the facade: with its cohort copy.
        Assert.Contains(_s.W.EventsNamed("CohortData"), e => e.Data!["0"]?[PlaytimeParametersSender.EventName] is not null);
    }

    /// <summary>
    /// -80 dB is the level that counts as off, and -79.9 still counts as on. With the device muted
    /// both members appear although the mixer stands at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f, false, false)]
    [InlineData(false, -80f, 0f, true, false)]
    [InlineData(false, 0f, -80f, false, true)]
    [InlineData(false, -79.9f, -80f, false, true)]
    [InlineData(false, -80f, -80f, true, true)]
    [InlineData(true, 0f, 0f, true, true)]
    public void Sound_and_music_are_off_by_the_device_mute_or_else_by_the_mixer(bool muted, float effectsDb, float musicDb, bool withoutSound, bool withoutMusic)
    {
        Audio.Muted = muted;
        Audio.Mixer.SetFloat("Effects", effectsDb);
        Audio.Mixer.SetFloat("Music", musicDb);
        _sender.OnMinutePassed(1);
        Assert.Equal((withoutSound, withoutMusic), (Members().Contains("WithoutSound"), Members().Contains("WithoutMusic")));
    }

    /// <summary>
    /// (21, 28) is exactly 35 from the origin and counts as inside; (30, 20) is about 36.06 away
    /// and does not.
    /// </summary>
    [Theory]
    [InlineData(30f, 20f, false)]
    [InlineData(21f, 28f, true)]
    [InlineData(0f, 0f, true)]
    public void The_hero_is_at_the_village_within_the_radius_of_the_origin(float x, float z, bool atVillage)
    {
        _s.W.AddHero(new Vector3(x, 0, z));
        _sender.OnMinutePassed(1);
        Assert.Equal(atVillage, Members().Contains("AtVillage"));
    }

    [Fact]
    public void Without_hero_inventory_or_avatar_only_the_frame_rate_goes_out()
    {
        // An avatar that existed and was destroyed has to count as absent; the frame after the
        // destroy gives it time to take effect.
        var avatar = new GameObject("Avatar").AddComponent<PlayerCharacter>();
        EngineObject.Destroy(avatar.GameObject);
        _s.Engine.Frame(1f / 64f);
        _sender.OnMinutePassed(1);
        Assert.Equal(["FpsData"], Members());
    }

    [Fact]
    public void Each_minute_adds_two_samples_and_the_profile_gets_the_mean_after_both()
    {
        _sender.OnMinutePassed(1);
        Assert.Equal(2f, _sender.counterFps.Value);
        Assert.Equal([64.0], _s.Analytics("analytics.profile", "number").Select(d => (double)d![PlaytimeParametersSender.FpsAttribute]!));

        // From here the rate is 32. The payload is made between the two samples of the minute,
        // which is why its mean differs from the profile's.
        _s.Engine.Frame(1f / 32f);
        _sender.OnMinutePassed(2);
        // (64 + 64 + 32) / 3 in the payload, then (64 + 64 + 32 + 32) / 4 in the profile.
        Assert.Equal(160f / 3f, (float)Sent()["FpsData"]!["2"]!["AvgFps"]!, 3);
        Assert.Equal(48.0, (double)_s.Analytics("analytics.profile", "number").Last()![PlaytimeParametersSender.FpsAttribute]!, 3);
        Assert.Equal(4f, _sender.counterFps.Value);
        Assert.Equal("48", _s.W.T.Store.GetString("avgFps"));
        Assert.Contains("counterFps", Korvel.CloudSaves.CloudVariables.DeclaredStrings);
    }

    [Fact]
    public void A_slowed_or_paused_game_still_measures_the_real_frame_rate()
    {
        // A time scale of 0 would give no rate at all if scaled time were measured; the unscaled
        // frame of 1/32 s gives 32.
        _s.Engine.Time.TimeScale = 0f;
        _s.Engine.Frame(1f / 32f);
        _sender.OnMinutePassed(1);
        Assert.Equal(32f, (float)Sent()["FpsData"]!["1"]!["CurrentFps"]!);
        Assert.Equal(32f, _sender.avgFps.Value);

        // A frame without duration has no rate to sample: the mean stays as it was, nothing infinite is saved.
        _s.Engine.Frame(0f);
        _sender.OnMinutePassed(2);
        Assert.Equal(0f, (float)Sent()["FpsData"]!["2"]!["CurrentFps"]!);
        Assert.Equal((32f, 2f), (_sender.avgFps.Value, _sender.counterFps.Value));
        Assert.Equal("32", _s.W.T.Store.GetString("avgFps"));
    }

    [Fact]
    public void The_saved_mean_goes_on_across_runs()
    {
        // Saved values are written before the second sender is created, because it takes them over
        // as its starting mean and count. The first sender is destroyed without having sampled.
        _s.W.T.Store.SetString("avgFps", "30");
        _s.W.T.Store.SetString("counterFps", "2");
        var second = new GameObject("Sender2").AddComponent<PlaytimeParametersSender>();
        EngineObject.Destroy(_sender.GameObject);
        _s.Engine.Frame(1f / 64f);
        second.OnMinutePassed(3);
        // (30·2 + 64) / 3, then (30·2 + 64 + 64) / 4.
        Assert.Equal(124f / 3f, (float)Sent()["FpsData"]!["3"]!["AvgFps"]!, 3);
        Assert.Equal(47f, second.avgFps.Value, 3);
    }

    [Fact]
    public void The_clock_drives_it_once_per_minute_until_the_sender_is_destroyed()
    {
        var clock = _s.W.AddClock();
        // A scale of 60 × 64 makes a frame of 1/64 s play exactly 60 s, one minute per frame.
        // Minute 4 is reached in the fourth frame but would be reported in a fifth, so three
        // reports are expected.
        IncomeHelper.gameScale = 60f * 64f;
        for (var i = 0; i < 4; i++) _s.Engine.Frame(1f / 64f);
        Assert.Equal(["1", "2", "3"], _s.W.EventsNamed(PlaytimeParametersSender.EventName).Select(e => ((JObject)e.Data!["FpsData"]!).Properties().Single().Name));
        EngineObject.DestroyImmediate(_sender.GameObject);
        // The clock plays on for three more frames, as the count of at least 5 shows, so the
        // unchanged 3 comes from the missing sender and not from a stopped clock.
        for (var i = 0; i < 3; i++) _s.Engine.Frame(1f / 64f);
        Assert.Equal(3, _s.W.EventsNamed(PlaytimeParametersSender.EventName).Count());
        Assert.True(clock.GetCountMinit() >= 5);
    }
}
