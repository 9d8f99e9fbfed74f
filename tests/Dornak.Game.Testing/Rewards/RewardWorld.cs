using System.Numerics;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Loot;
using Dornak.Features.Rewards;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Rewards;

/// <summary>A headless island with the wallet, a hero, the reward window and the choose-reward window laid out like the authored ones.</summary>
public sealed class RewardWorld : IDisposable
{
    public WindowWorld Win { get; } = new();
    public Player Hero { get; }
    public RewardLootWindow Window { get; }
    public Button Claim { get; }
    public Button CloseButton { get; }
    public ResourcesData Wallet => Win.W.Wallet;

    public RewardWorld()
    {
        Hero = Win.W.AddHero();
        var entry = new GameObject("Entry");
        entry.SetActive(false);
        entry.AddComponent<RectTransform>();
        var view = entry.AddComponent<LootableView>();
        view.icon = new GameObject("Icon").AddComponent<Image>();
        view.icon.Transform.SetParent(entry.Transform);
        view.background = new GameObject("Back").AddComponent<Image>();
        view.background.Transform.SetParent(entry.Transform);
        view.name = new GameObject("Name").AddComponent<Text>();
        view.name.Transform.SetParent(entry.Transform);

        Window = Win.AddWindow<RewardLootWindowProbe>(Dornak.Features.Windows.WindowType.RewardLootWindow, "Reward");
        Claim = Window.btn!;
        CloseButton = Window.btnClose!;
        ((RewardLootWindowProbe)Window).SetEntry(view);
        Win.Frame();
    }

    public float Gold => Wallet[ResourceType.Gold];

    public void Seconds(float s) => Win.Seconds(s);

    public void Dispose() => Win.Dispose();
}

/// <summary>The reward window with its buttons and entry container made in code (as authored data would give them).</summary>
public sealed class RewardLootWindowProbe : RewardLootWindow
{
    public override void OnEditorValidate()
    {
        base.OnEditorValidate();
        btn ??= Child("Claim").AddComponent<Button>();
        btnClose ??= Child("Close").AddComponent<Button>();
        parentLoot ??= Child("Entries").AddComponent<RectTransform>();
    }

    public void SetEntry(LootableView template) => pool = new Dornak.Features.Pools.Pool<LootableView>(template);

    private GameObject Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform);
        return go;
    }
}
