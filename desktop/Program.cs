using Dornak.Platform;

namespace Dornak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up bench's baseline: nothing of the game, only the window's first frame.
        if (args is ["--bare-window"]) return DesktopHost.RunBareWindow(1280, 720);
        GameOptions options;
        try { options = GameOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
        // An error on a thread of its own would end the process with a stack trace and no word in the log.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "Fatal");
            Console.Error.WriteLine("The game stopped on an unexpected error; the log has the details: " + (e.ExceptionObject as Exception)?.Message);
            Environment.Exit(ExitCodes.Failure);
        };
        // Newtonsoft reads and writes members by reflection, not through methods it emits for the JIT (see ReflectionContractResolver).
        ReflectionContractResolver.InstallAsDefault();
        // The game's types are listed on the thread pool while the app is built; the first lookup waits for them.
        TypeRegistry.RegisterAhead(Dornak.Features.GameAssembly.Assembly);
        Installers.RegisterAll();
        if (options.CheckContent) return CheckContent(options);
        if (options.Bot) return RunBot(options);
        try
        {
            if (options.Headless)
            {
                using var headless = new GameApp(options);
                return new HeadlessHost().Run(headless);
            }
            // A window's start holds the collector off until the home is shown (see StartCollections).
            StartCollections.HoldOff();
            // What the app's build and the first frames need and no window does is made on the thread pool meanwhile.
            LibrariesAhead.Start();
            using var building = AppBuild.Start(options);
            // The primitive meshes too: the renderer's start only uploads them.
            PrimitiveMeshes.BuildAhead();
            var host = new DesktopHost { Fonts = FontsAhead.Start(options.ContentDir) };
            if (host.OpenWindow(options) is { } noWindow) return noWindow;
            // The window's shaders, meshes and glyph pages are made while the app is still being built.
            host.OpenModules();
            GameApp app;
            try { app = building.Take(); }
            catch
            {
                host.CloseWindow();
                throw;
            }
            using (app) return host.Run(app, building.Booted);
        }
        catch (DataFileException e)
        {
            // One line naming the file and why; the app (and its log) is already closed here.
            Console.Error.WriteLine(e.Message);
            return e.ExitCode;
        }
        catch (ContentException e)
        {
            // One line naming the file and why; the app (and its log) is already closed here.
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Content;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Fatal");
            return ExitCodes.Failure;
        }
    }

    /// <summary>The auto-play bot's headless simulation: a line a simulated day, in a data folder of its own.</summary>
    private static int RunBot(GameOptions options)
    {
        Log.RemoveSinks<ConsoleLogSink>();
        try
        {
            Console.WriteLine(Dornak.Features.Bot.Scripts.BotRun.Header());
            return Dornak.Features.Bot.Scripts.BotRun.Run(options, options.BotDays, row => Console.WriteLine(Dornak.Features.Bot.Scripts.BotRun.Format(row)));
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Content;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("The bot run stopped: " + e.Message);
            return ExitCodes.Failure;
        }
    }

    /// <summary>Every content file checked, every scene, template and sound built, every fault printed;
    /// the engine is the game's own, on a data folder of its own that is removed afterwards.</summary>
    private static int CheckContent(GameOptions options)
    {
        var data = Path.Combine(Path.GetTempPath(), "dornak-check-" + Guid.NewGuid().ToString("N"));
        options.DataDir = data;
        options.Headless = true;
        Log.RemoveSinks<ConsoleLogSink>();
        try
        {
            using var app = new GameApp(options);
            var errors = ContentCheck.CheckAll(app.Engine);
            var root = ContentDatabase.For(app.Engine).Root;
            // The buildings' unlock chain spans scenes and templates: a predecessor nobody bears would lock a building for good.
            errors.AddRange(Dornak.Features.Buildings.BuildingChainCheck.Check(root));
            // A starter pack on a product the reward table does not know would sell an empty list.
            errors.AddRange(Dornak.Features.StarterPacks.StarterPacksContentCheck.Check(root));
            // The island quests span their registry, the item entries and the scenes that hand out or gate on quest items.
            errors.AddRange(Dornak.Features.Quests.QuestsContentCheck.Check(app.Engine));
            // The war-machine mode: stages that would draw no map, catalogues and captain settings play would fail on.
            errors.AddRange(Dornak.Features.WarMachines.WarMachinesContentCheck.Check(app.Engine));
            // The quest lists: every record counts, pays and, when locked, waits on a record that exists.
            errors.AddRange(Dornak.Features.DailyQuests.Scripts.QuestListsContentCheck.Check(root));
            // The piggy bank's share table: its first day and one day view per entry.
            errors.AddRange(Dornak.Features.PiggyBank.PiggyBankContentCheck.Check(root));
            // Two listings of one store product in a scene would both answer one purchase.
            errors.AddRange(KorvelGames.Expeditions.UI.ExpeditionsStoreContentCheck.Check(root));
            foreach (var e in errors) Console.Error.WriteLine(e.Message);
            Console.WriteLine(errors.Count == 0 ? $"Content check: no faults in {root}" : $"Content check: {errors.Count} faults in {root}");
            return errors.Count == 0 ? ExitCodes.Ok : ExitCodes.Content;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCodes.Content;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
