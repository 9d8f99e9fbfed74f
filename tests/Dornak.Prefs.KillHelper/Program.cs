using System.Globalization;
using Dornak.Platform;

// A game process that the preference tests kill on purpose: it writes, commits at the end of a
// frame as the game does, and tells the test over stdout how far it got.
//   pending DIR: commits a known set, then changes more without a frame and waits to be killed.
//   stream DIR:  commits frame after frame (every key holds the frame number) until killed.
//   frequent DIR: 280 frames, a key written often holding the frame number every frame and another key every 100th
//                 frame, then waits to be killed.
if (args.Length != 2) return 64;
var dir = args[1];
Log.RemoveSinks<ConsoleLogSink>();
using var engine = new Engine(new EngineOptions { ManualRealtime = true, Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)) });
var store = SqlitePreferenceStore.Install(engine, dir);
switch (args[0])
{
    case "pending":
        store.SetInt("level", 42);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Ada");
        store.SetInt("doomed", 1);
        engine.Frame(1f / 60f);
        store.DeleteKey("doomed");
        store.SetInt("level", 43);
        store.SetString("pending", "never committed");
        Console.WriteLine("ready");
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    case "stream":
        for (var frame = 1; ; frame++)
        {
            for (var i = 0; i < 200; i++) store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), frame);
            store.SetString("frame", frame.ToString(CultureInfo.InvariantCulture));
            engine.Frame(1f / 60f);
            Console.WriteLine("committed " + frame.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    case "frequent":
        for (var frame = 1; frame <= 280; frame++)
        {
            store.SetTextOften("health", frame.ToString(CultureInfo.InvariantCulture));
            if (frame % 100 == 0) store.SetInt("gold", frame);
            engine.Frame(1f / 60f);
        }
        Console.WriteLine("ready");
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    default:
        return 64;
}
