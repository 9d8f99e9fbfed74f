using Dornak.Features.Buffs;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>Debug console actions that drive the HUD ("HUD" group): credit resources, give experience, try the effects.</summary>
public class HudDebugActions : Behaviour
{
    public const string Group = "HUD";

    [Authored] public string buffIcon = "star";
    [Authored] public Color buffColor = new(0.91f, 0.64f, 0.24f);
    [Authored] public long buffDuration = 120;

    private BuffItem? _buff;

    protected override void Start()
    {
        var console = DebugConsole.Current;
        console.AddAction("Add resources", AddResources, Group);
        console.AddAction("Give experience", GiveExperience, Group);
        console.AddAction("Floating text", FloatingText, Group);
        console.AddAction("Buff", Buff, Group);
        console.AddAction("Add resources every frame", ToggleStream, Group);
        console.AddAction("Resource tip", ResourceTip.ShowAnyForDebug, Group);
    }

    private bool _streaming;

    /// <summary>A tester's stress of the wallet and the store: one gold, wood and stone a frame until toggled off
    /// (the kill trial kills the game at random while it runs, and counts the values lost).</summary>
    private void ToggleStream()
    {
        _streaming = !_streaming;
        Log.Info(_streaming ? "Adding resources every frame" : "Stopped adding resources every frame");
    }

    protected override void Update()
    {
        if (!_streaming || ResourcesData.Current is not { } wallet) return;
        wallet.Add(ResourceType.Gold, 1, "Cheats");
        wallet.Add(ResourceType.Wood, 1, "Cheats");
        wallet.Add(ResourceType.Stone, 1, "Cheats");
    }

    /// <summary>What a tester needs to try buildings and upgrades, with the reason "Cheats".</summary>
    public static void AddResources()
    {
        var wallet = ResourcesData.Current;
        if (wallet is null) return;
        var bundle = new Cost(ResourceType.Gold, 1000);
        bundle[ResourceType.Wood] = 1000;
        bundle[ResourceType.Stone] = 1000;
        bundle[ResourceType.Crystal] = 100;
        // Ingots and arena medals, so that medals and talents can be bought before the mines and the arena stand.
        bundle[ResourceType.BronzeIgnot] = 1000;
        bundle[ResourceType.SilverIgnot] = 100;
        bundle[ResourceType.GoldIgnot] = 20;
        bundle[ResourceType.ArenaMedal] = 200;
        // Sushi for the stat mines and stars for the laboratory, until fishing and the war machines pay them.
        bundle[ResourceType.Sushi] = 500;
        bundle[ResourceType.Star] = 300;
        wallet.Add(bundle, "Cheats");
    }

    private static void GiveExperience()
    {
        if (Service<Player>.Get() is { IsAlive: true } hero) hero.GiveExp(MathF.Max(1f, hero.needExp / 3f));
    }

    private static void FloatingText()
    {
        var hero = Service<Player>.Get();
        var at = hero is { IsAlive: true } ? hero.Transform.Position : default;
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent { text = "+250", position = at, color = new Color(1f, 0.85f, 0.3f), size = 40 });
    }

    private void Buff()
    {
        var panel = Service<BuffsPanel>.Get();
        if (panel is null || !panel.IsAlive) return;
        // Icon only: no shop drives it, so it puts no modifier on the hero.
        _buff ??= new BuffItem(0, "Debug Buff", 0, Attack.Scripts.StatType.Attack, 10, buffDuration, buffColor, null) { icon = buffIcon };
        var now = FloatExtension.UtcNowSeconds();
        if (Remaining(now) <= 0) { _buff.activationTime.Value = now; _buff.activations.Value = 1; }
        else _buff.activations.Value = _buff.activations.Value + 1;
        var view = panel.GetView("DebugBuff") ?? panel.CreateBuff("DebugBuff", _buff, false);
        view.Activate();
    }

    private long Remaining(long now) => _buff is null ? 0 : _buff.activationTime.Value + _buff.duration * _buff.activations.Value - now;
}
