/*
 * Checks that the inventory survives on disk in two ways. The first test lets a helper process
 * fill a store and report what it holds, kills it, then loads the same folder into a fresh
 * inventory and compares list by list. The second boots the game twice over one folder through Run
 * and compares the text of "Show inventory". Both depend on the first process or game being gone
 * before the folder is opened again.
 */
using System.Diagnostics;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Game.Tests.CoreSupport;
using Dornak.Platform;
using Dornak.Platform.Services;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ItemModel;

/// <summary>The inventory in the store on disk: a killed game keeps what it committed, and a restarted game shows the same inventory.</summary>
public sealed class InventoryPersistenceTests : IDisposable
{
    /// <summary>
    /// A new name for each instance, so tests never read each other's store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dornak-inventory-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises a DirectoryNotFoundException, which is an
        // IOException, so that case is ignored here along with files still in use.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Starts the helper with the folder as its last argument. The caller owns the process and has
    /// to kill and dispose it.
    /// </summary>
    private Process StartHelper()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Dornak.Game.KillHelper.dll");
        Assert.True(File.Exists(helper), "helper missing: " + helper);
        // The helper is a .dll and needs a host to run it: first the one named by the variable if
        // that file exists, then the current process if it is dotnet itself, and last whatever
        // "dotnet" the search path gives.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host))
            host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true, RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(helper);
        psi.ArgumentList.Add("inventory");
        psi.ArgumentList.Add(_dir);
        return Process.Start(psi)!;
    }

    /// <summary>The helper's lines up to "ready", by their first word.</summary>
    private static Dictionary<string, string> ReadReport(Process p)
    {
        var report = new Dictionary<string, string>();
        // Generous: the helper is a fresh process that starts a runtime, on a machine that may be busy.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            // A null line means that the output has ended; reaching that before "ready" leaves the
            // loop and fails below with the helper's error output.
            while (p.StandardOutput.ReadLineAsync(timeout.Token).AsTask().GetAwaiter().GetResult() is { } line)
            {
                if (line == "ready") return report;
                var space = line.IndexOf(' ');
                // Splits at the first space only, so "quest a b" is stored as "quest" with "a b".
                // A line without a space would throw.
                report[line[..space]] = line[(space + 1)..];
            }
        }
        catch (OperationCanceledException)
        {
            // Killed before failing, so that a helper that hangs does not outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the helper gave no report in time");
        }
        Assert.Fail("the helper ended early: " + p.StandardError.ReadToEnd());
        return report;
    }

    [Fact]
    public void A_killed_game_keeps_every_list_identifier_and_mining_progress_it_committed()
    {
        Dictionary<string, string> report;
        using (var p = StartHelper())
        {
            report = ReadReport(p);
            // The helper gets no chance to shut down in order, so only what it had committed by
            // "ready" can be found afterwards.
            p.Kill(entireProcessTree: true);
            // Waits until the process is really gone, so that it no longer holds the store when it
            // is opened below.
            Assert.True(p.WaitForExit(60_000), "the killed helper did not exit");
        }

        using var t = new CoreTestEngine();
        var store = SqlitePreferenceStore.Install(t.Engine, _dir);
        // A store that had to move a broken file aside would start over, so this must be null for
        // the comparison to mean anything.
        Assert.Null(store.BrokenFileMovedTo);
        var config = ContentDatabase.For(t.Engine).GetAsset<ItemConfig>("ItemConfig");
        // The configuration is registered before the inventory starts, and OnAwake and OnStart are
        // then called by hand in that order.
        Service<ItemConfig>.Set(config);
        var inventory = new Inventory { itemConfig = config };
        inventory.OnAwake();
        inventory.OnStart();

        Assert.Equal(report["tools"], Inventory.FormatList(inventory.tools));
        Assert.Equal(report["equipables"], Inventory.FormatList(inventory.eItems));
        Assert.Equal(report["rings"], Inventory.FormatList(inventory.outfitRings));
        Assert.Equal(report["petrings"], Inventory.FormatList(inventory.petRings));
        Assert.Equal(report["consumables"], Inventory.FormatList(inventory.eConsumableItems));
        Assert.Equal(report["quest"], Inventory.FormatList(inventory.questItems));
        Assert.Equal(report["identifier"], inventory.currentIdentifier.Value.ToString());
        // The fixed counts and values from here on guard against a report and an inventory that
        // agree only because both are empty.
        Assert.Equal(3, inventory.eItems.Count);
        Assert.Equal(130f, inventory.tools.Single().goalsAchieved);
        Assert.Single(inventory.questItems);
        Assert.Equal(1, inventory.QuestItemCountByKey(ItemConfigType.Quest_2));
        // Also checks the order: the first two items are worn and the third is not.
        Assert.Equal([true, true, false], inventory.eItems.Select(i => i.isEquiped));
        Assert.NotNull(inventory.Bullets);
        foreach (var tool in inventory.tools) tool.OnUnequip();
    }

    /// <summary>Boots the shipped home island over the store in the data folder, plays <paramref name="play"/>, and returns what "Show inventory" shows.</summary>
    private string Run(Action<DebugConsole> play)
    {
        // Both runs use the same folder, which is what carries the inventory from one game to the
        // next.
        using var game = new BootedGame("inventory", new BootOptions { DataDir = _dir, Language = "English" });
        game.BootUntil(() => Service<NoticeWindow>.Get() is { IsAlive: true } && Service<Inventory>.Get() is not null
            && Service<Player>.Get() is { IsAlive: true }, 600);
        var console = DebugConsole.Of(game.Engine);
        play(console);
        game.RunFrames(2);
        Assert.True(console.Run("Show inventory"));
        // The shown text is static, so it is taken here, before the game quits and another run can
        // replace it.
        var shown = ItemsDebugActions.shown;
        foreach (var tool in Service<Inventory>.Get()!.tools) tool.OnUnequip();
        game.Engine.Quit();
        return shown;
    }

    private static void Choose(DebugConsole console, string variable, string option)
    {
        var e = (DebugEnumeration)console.Find(variable)!;
        // IndexOf gives -1 for an option that does not exist, so the spelling has to match
        // exactly.
        e.Set(e.Options.ToList().IndexOf(option));
    }

    [Fact]
    public void Restarting_the_game_shows_the_same_inventory()
    {
        var first = Run(console =>
        {
            // Proves that the folder starts empty, so the four lines counted later come from the
            // four items added here.
            Assert.Equal("The inventory is empty", Show(console));
            Choose(console, "Item kind", "Weapon");
            Choose(console, "Item rarity", "Rare");
            Assert.True(console.Run("Add item to inventory"));
            Choose(console, "Item kind", "Boots");
            Assert.True(console.Run("Add item to inventory"));
            Choose(console, "Item kind", "Shovel");
            Assert.True(console.Run("Add item to inventory"));
            Choose(console, "Item kind", "PetRing");
            Assert.True(console.Run("Add item to inventory"));
        });
        Assert.Equal(4, first.Split('\n').Length);
        Assert.StartsWith("#1 Rare Weapon 1/60 ✓", first);

        // Adds nothing, so whatever it shows was loaded from the store. The whole text is
        // compared, including order, levels and worn marks.
        var second = Run(_ => { });
        Assert.Equal(first, second);
    }

    private static string Show(DebugConsole console)
    {
        console.Run("Show inventory");
        return ItemsDebugActions.shown;
    }
}
