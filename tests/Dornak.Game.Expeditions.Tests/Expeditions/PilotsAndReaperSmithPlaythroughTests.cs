using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Enemies;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.VardelosStuff;

namespace Dornak.Game.Tests.Expeditions;

/// <summary>
/// The shipped game, headless, for a player the mode is open to: fifty kills around the endangered pilot in zone 3
/// and his rescue, the saved pilot's four tasks (one skipped with crystals, the others waited out) filling the maps,
/// the preview that unlocks the mode, SkullGuy Smith built, its free and a paid spin each adding a reaper item, an
/// upgrade for gold coins, and the free spin back after 00:00 UTC.
/// </summary>
public sealed class PilotsAndReaperSmithPlaythroughTests
{
    private static ResourcesData Wallet => ResourcesData.Current!;

    private static BootedGame Boot(string name) => new BootedGame(name, new BootOptions
    {
        Seed = 92,
        Language = "English",
        Cohorts = new Dictionary<string, int> { ["Expeditions"] = 1 },
        Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
    }).Boot(240);

    private static string TextOf(Component root, string name) =>
        root.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.GameObject.Name == name).text;

    private static int ReaperItems() =>
        LootRules.InventoryOf(Service<Player>.Get())!.eItems.Count(i => i.itemClassType == ItemClassType.Reaper);

    /// <summary>Dismisses the pop-ups the kills' loot opened (found items), as a player would.</summary>
    private static void DismissPopups(BootedGame game)
    {
        for (var n = 0; n < 100 && Service<NewItem>.Get() is { IsVisible: true } popup; n++) game.Click(popup.button!, 30);
    }

    [Fact]
    public void The_pilot_is_rescued_his_tasks_unlock_the_mode_and_the_smith_spins_and_upgrades()
    {
        using var game = Boot("pilots-smith");
        var hero = Service<Player>.Get()!;
        hero.immortality = true;

        // Fifty kills around the endangered pilot, in zone 3.
        var pilot = Service<EndangeredPilot>.Get()!;
        Assert.True(pilot.isBuilded.Value, "he waits to be rescued");
        game.Console("Go to zone 3", 30);
        var rounds = 0;
        while (pilot.KillsRemaining > 0 && rounds++ < 40)
        {
            foreach (var enemy in GameObject.FindObjectsOfType<Enemy>())
                if (enemy.spawner is { } s && pilot.spawnersList.Contains(s) && enemy.GameObject.ActiveInHierarchy && enemy.Health > 0)
                    enemy.ApplyDamage(1e9f, DamageType.Normal, hero);
            game.RunFrames(90);
            game.Console("Respawn all spawners", 60);
        }
        Assert.Equal(0, pilot.KillsRemaining);
        Assert.Contains("Remaining kills: <color=\"green\">0</color>", pilot.remainingText!.text);

        DismissPopups(game);
        // His window: the first press tells his story, the second closes it and rescues him.
        pilot.OnOpenBuilding();
        game.RunFrames(40);
        var plea = Service<EndangeredPilotWindow>.Get()!;
        Assert.True(plea.IsVisible);
        Assert.True(plea.confirmButton!.interactable);
        game.Click(plea.confirmButton, 5);
        Assert.StartsWith("When I flew over the Atlantic Ocean, I saw below an island with incredible treasures.", plea.descriptionText!.text);
        game.Click(plea.confirmButton, 40);
        Assert.False(plea.IsVisible);
        Assert.False(pilot.isBuilded.Value);
        var saved = Service<SavedPilot>.Get()!;
        Assert.True(saved.isBuilded.Value);
        Assert.NotNull(saved.marker);

        // The saved pilot's tasks: the first skipped with crystals, the others waited out.
        Wallet.Add(ResourceType.Wood, 500, "test");
        Wallet.Add(ResourceType.Stone, 500, "test");
        Wallet.Add(ResourceType.Gold, 2000, "test");
        Wallet.Add(ResourceType.Crystal, 1000, "test");
        saved.OnOpenBuilding();
        game.RunFrames(40);
        var tasks = Service<SavedPilotWindow>.Get()!;
        Assert.True(tasks.IsVisible);
        Assert.Equal("Give", tasks.confirmText!.text);
        Assert.Equal("1/3", tasks.widgetLinks[0].progressWidget!.countText!.text);
        game.Click(tasks.confirmButton!, 5);
        Assert.True(saved.IsProcessingTimer);
        Assert.Equal("Skip", tasks.confirmText.text);
        Assert.Equal("00H 05m", tasks.remainingText!.text);
        Assert.True(tasks.remainingBar!.GameObject.ActiveSelf);
        game.Wait(2, 70); // a press waits a second after the last one, shown at the next refresh
        var crystals = Wallet[ResourceType.Crystal];
        game.Click(tasks.confirmButton!, 5);
        Assert.Equal(crystals - 5, Wallet[ResourceType.Crystal]);
        Assert.Equal(1, saved.CurrentTaskIndex);
        Assert.True(tasks.rewardWindow!.ActiveSelf);
        Assert.Equal("2/3", tasks.widgetLinks[0].progressWidget!.countText!.text);
        game.Click(tasks.closeRewardWindowButton!, 5);
        Assert.False(tasks.rewardWindow.ActiveSelf);
        for (var t = 1; t < saved.tasks.Count; t++)
        {
            game.Wait(2, 70);
            game.Click(tasks.confirmButton!, 5);
            Assert.True(saved.IsProcessingTimer);
            game.Wait(saved.OverallTime * 60 + 1, 70);
            Assert.Equal(t + 1, saved.CurrentTaskIndex);
            Assert.True(tasks.rewardWindow.ActiveSelf);
            game.Click(tasks.closeRewardWindowButton!, 5);
        }
        Assert.Equal("3/3", tasks.widgetLinks[0].progressWidget!.countText!.text);
        Assert.Equal("2/2", tasks.widgetLinks[1].progressWidget!.countText!.text);
        Assert.True(saved.IsTasksCompleted);
        Assert.Equal("We are ready now!", tasks.descriptionText!.text);

        // Three seconds later the preview opens and unlocks the mode.
        var preview = Service<ExpeditionsPreviewWindow>.Get()!;
        Assert.True(game.RunUntil(() => preview.IsVisible, 60 * 5));
        Assert.False(tasks.IsVisible);
        Assert.True(new Dornak.Features.Savables.SavableBool(ExpeditionsPeriod.UnlockedKey).ReadStored());
        game.Click(preview.okButton!, 40);

        // SkullGuy Smith is built.
        var smith = Service<ReaperSmith>.Get()!;
        Assert.True(smith.isAvailable());
        smith.OnOpenBuilding();
        game.RunFrames(40);
        var build = BuildWindow.Current!;
        Assert.True(build.IsVisible);
        game.Click(build.buildButton!, 5);
        Assert.True(game.RunUntil(() =>
        {
            if (!smith.isBuilded.Value) game.Clock.AdvanceSeconds(60);
            return smith.isBuilded.Value;
        }, 60 * 60));
        Assert.NotNull(smith.marker);

        // Its free spin and a paid one, each a new reaper item.
        smith.OnOpenBuilding();
        game.RunFrames(40);
        var window = Service<ReaperSmithWindow>.Get()!;
        Assert.True(window.IsVisible);
        Assert.True(window.spinButton!.interactable);
        Assert.Equal("", window.costText!.text);
        // The sectors show the reaper items' icons on the Common colour, and the timer the time to midnight.
        Assert.All(window.pickerWheel!.sectorsList, s => Assert.False(string.IsNullOrEmpty(s.iconImage!.sprite)));
        Assert.Matches("^\\d\\dH \\d\\dm$", window.timerText!.text);
        var before = ReaperItems();
        game.Click(window.spinButton, 5);
        Assert.Equal(before + 1, ReaperItems()); // decided and stored at the press
        Assert.Null(smith.marker);
        var popup = Service<NewItem>.Get()!;
        Assert.True(game.RunUntil(() => popup.IsVisible, 60 * 5), "the wheel stops and shows the item");
        // It stopped with the item's own sector under the pointer at the top.
        var given = LootRules.InventoryOf(hero)!.eItems.Last(i => i.itemClassType == ItemClassType.Reaper);
        var top = window.pickerWheel!.sectorsList
            .Select((sector, index) => (index, y: sector.GetComponent<RectTransform>()!.ScreenRect.center.Y))
            .MaxBy(s => s.y).index;
        Assert.Equal((int)given.configType, top);
        game.Click(popup.button!, 30);
        Assert.Contains("100", window.costText.text);
        crystals = Wallet[ResourceType.Crystal];
        game.Click(window.spinButton, 5);
        Assert.Equal(crystals - 100, Wallet[ResourceType.Crystal]);
        Assert.Equal(before + 2, ReaperItems());
        Assert.True(game.RunUntil(() => popup.IsVisible, 60 * 5));
        game.Click(popup.button!, 30);
        Assert.Contains("200", window.costText.text);

        // An upgrade for gold expedition coins.
        game.Console("Give 100 gold expedition coins", 5);
        game.Click(window.upgradeButton!, 5);
        var tab = window.upgradeTab!;
        Assert.True(tab.GameObject.ActiveSelf);
        Assert.Equal(6, tab.currentPanels.Count);
        var weapon = tab.currentPanels[ItemConfigType.Weapon];
        game.Click(weapon.upgradeButton!, 5);
        Assert.Equal(99f, Wallet[ResourceType.ExpeditionsCoinGold]);
        Assert.Equal(Rarity.Uncommon, smith.GetItem(ItemConfigType.Weapon)!.Rarity);
        game.Click(tab.returnButton!, 5);
        Assert.False(tab.GameObject.ActiveSelf);

        // After 00:00 UTC the free spin is back.
        game.Console("Move the clock to the next midnight UTC", 10);
        Assert.False(smith.IsSpinned);
        Assert.True(window.spinButton.interactable);
        Assert.Equal("", window.costText.text);
        Assert.NotNull(smith.marker);
    }

    [Fact]
    public void A_spin_closed_mid_turn_keeps_its_item_and_its_payment_and_a_worn_reaper_item_brings_its_ability()
    {
        using var game = Boot("pilots-smith-close");
        var hero = Service<Player>.Get()!;
        // A built smith of a mode unlocked an hour ago, its free spin of today already taken.
        game.Console("Unlock Expeditions", 30);
        game.Click(Service<ExpeditionsPreviewWindow>.Get()!.okButton!, 40);
        var smith = Service<ReaperSmith>.Get()!;
        smith.BuildFree();
        game.RunFrames(5);
        smith.state.isSpinned.Value = true;
        Wallet.Add(ResourceType.Crystal, 150, "test");

        smith.OnOpenBuilding();
        game.RunFrames(40);
        var window = Service<ReaperSmithWindow>.Get()!;
        Assert.True(window.spinButton!.interactable);
        var before = ReaperItems();
        game.Click(window.spinButton, 5);
        Assert.True(window.pickerWheel!.IsSpinning);
        // Closed while the wheel turns: the item and the payment stand, nothing is shown later.
        Dornak.Features.Windows.WindowOrder.Close(window);
        game.RunFrames(60 * 4);
        Assert.False(window.pickerWheel.IsSpinning);
        Assert.Equal(before + 1, ReaperItems());
        Assert.Equal(50f, Wallet[ResourceType.Crystal]);
        Assert.False(Service<NewItem>.Get()!.IsVisible);
        Assert.Equal(1, smith.state.ExtraSpinsMade);

        // Reopened: the next extra spin (200) cannot be paid, so the wheel does not turn.
        smith.OnOpenBuilding();
        game.RunFrames(40);
        Assert.False(window.spinButton.interactable);
        Assert.Contains("200", window.costText!.text);

        // The new item, worn, gives the hero its reaper ability.
        var inventory = LootRules.InventoryOf(hero)!;
        var item = inventory.eItems.Last(i => i.itemClassType == ItemClassType.Reaper);
        if (!item.isEquiped) inventory.Equip(item, true);
        game.RunFrames(5);
        Assert.True(hero.IsReaperItemWorn(item.configType));
    }
}
