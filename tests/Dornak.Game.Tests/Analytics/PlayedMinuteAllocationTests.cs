/*
 * Plays minutes through the parameters sender with a weapon and a ring equipped, and checks that
 * the warmed-up report allocates no bytes. It then takes the weapon off and checks that the next
 * report no longer mentions it, which matters because the sender's maps are reused from minute to
 * minute. The store, hero, equipment and sender are set up in the constructor, before the first
 * frame.
 */
using System.Numerics;
using Dornak.Features.Analytics;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using Dornak.Game.Tests.Attribution;
using Dornak.Platform;
using Dornak.Features.Utils;
using Newtonsoft.Json;

namespace Dornak.Game.Tests.Analytics;

/// <summary>The once-a-minute play report reuses its maps and boxes: no garbage, and each minute says only what holds then.</summary>
public sealed class PlayedMinuteAllocationTests : IDisposable
{
    private readonly SendersWorld _s = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-played-minute", Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferenceStore _store;
    private readonly PlaytimeParametersSender _sender;
    private readonly Inventory _inventory = new();

    public PlayedMinuteAllocationTests()
    {
        // The durable store, whose number writes make no strings (the running frame-rate mean is saved each minute).
        _store = SqlitePreferenceStore.Install(_s.Engine, _dir);
        _s.W.AddFacade();
        // At (3, 0, 4) the hero stands 5 from the origin, near enough for AtVillage to be sent.
        _s.W.AddHero(new Vector3(3, 0, 4));
        _inventory.OnAwake();
        _inventory.eItems.Add(new EquipableItem { identifier = 1, isEquiped = true, configType = ItemConfigType.Weapon });
        var ring = new OutfitRing { isEquiped = true, configType = ItemConfigType.Ring };
        ring.stats.Add(new StatModifier { statType = StatType.Attack });
        _inventory.outfitRings.Add(ring);
        _sender = new GameObject("Sender").AddComponent<PlaytimeParametersSender>();
        _s.Engine.Frame(1f / 64f);
    }

    public void Dispose()
    {
        // The store is closed before its directory is deleted; a directory that cannot be removed
        // for an I/O reason does not fail the test.
        _store.Dispose();
        _s.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string Last() => _s.W.EventsNamed(PlaytimeParametersSender.EventName).Last().Data!.ToString(Formatting.None);

    [Fact]
    public void A_played_minute_with_equipment_allocates_nothing_and_a_later_minute_drops_what_was_taken_off()
    {
        Dornak.Features.Services.Service<Inventory>.Set(_inventory);
        var minute = 0;
        // The calls number minutes 0 to 219, warm-up first, so the last report carries 219 and the
        // wrap at 600 is not reached.
        var bytes = SteadyAllocation.Bytes(() => _sender.OnMinutePassed(minute++ % 600), times: 200, warmUp: 20);
        Assert.Equal(0, bytes);
        var last = minute - 1;
        Assert.Contains($"\"AtVillage\":{last},\"WeaponSlot\":{{\"Weapon\":{last}}},\"Ring1Slot\":{{\"Attack\":{last}}},\"FpsData\":{{\"{last}\":{{\"CurrentFps\":64", Last());

        _inventory.eItems[0].isEquiped = false;
        _sender.OnMinutePassed(900);
        Assert.DoesNotContain("WeaponSlot", Last());
        Assert.Contains("\"Ring1Slot\":{\"Attack\":900}", Last());
    }
}
