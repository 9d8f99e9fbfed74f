using System.Numerics;
using Dornak.Features.Loot;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;
using KorvelGames.Expeditions;
using KorvelGames.Expeditions.UI;

namespace Dornak.Game.Tests.ZoneHud;

/// <summary>The small UI pieces the zone HUD's tests put together, as the generated windows hold them.</summary>
public static class HudUi
{
    public static GameObject Ui(string name, Transform? parent = null, float width = 100)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(width, 20);
        return go;
    }

    /// <summary>A window's root: asleep until the caller has filled it (its creation step reads the fields).</summary>
    public static GameObject WindowRoot(string name)
    {
        var canvas = new GameObject(name + " Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var root = Ui(name, canvas.Transform, 600);
        root.SetActive(false);
        root.AddComponent<CanvasGroup>();
        return root;
    }

    public static WaitInteractionButton WaitButton(string name, bool lockedByQuest = false, string questKey = "")
    {
        var go = Ui(name);
        go.SetActive(false);
        go.AddComponent<Button>();
        var b = go.AddComponent<WaitInteractionButton>();
        b.notifyObject = Ui("Dot", go.Transform);
        b.canvasGroup = go.AddComponent<CanvasGroup>();
        b.isLockedByQuest = lockedByQuest;
        b.lockQuest = new QuestBlock(questKey);
        return b;
    }

    /// <summary>A reward button as a bar or a location widget holds it (no popup: a claim is made by hand).</summary>
    public static ProgressRewardButton RewardButton(Transform parent)
    {
        var go = Ui("Reward", parent, 40);
        go.SetActive(false);
        var b = go.AddComponent<ProgressRewardButton>();
        b.button = go.AddComponent<Button>();
        b.iconImage = Ui("Icon", go.Transform).AddComponent<Image>();
        b.glowObject = Ui("Glow", go.Transform);
        go.SetActive(true);
        return b;
    }

    public static ResourcesLoot Gold(int amount) => new(ResourceType.Gold, amount);
}
