using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The level-complete window of the ladder: how many levels are cleared, the next level's reward, and the choice of
/// the next level or the way out. It opens the frame after the runner advanced the level, so the level it reads is
/// the count of levels cleared and the index of the next one.
/// </summary>
public class RewardDungeonWindow : AWindow
{
    public const string LevelVariable = "level";
    public const string CompleteStyle = "Complete";

    [Authored] public Text? level;
    [Authored] public Text? reward;
    [Authored] public Button? nextLevel;
    [Authored] public Button? exit;
    [Authored] public DungeonData? dungeonData;

    public Player? player;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<RewardDungeonWindow>.Set(this);
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        exit?.onClick.AddListener(Exit);
        nextLevel?.onClick.AddListener(NextLevel);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<RewardDungeonWindow>.Get(), this)) Service<RewardDungeonWindow>.Set(null);
    }

    /// <summary>"Level 3 complete" for three levels cleared.</summary>
    public static string LevelText(int cleared) => "Level " + cleared.ToString(CultureInfo.InvariantCulture) + " complete";

    public override void Open()
    {
        var cleared = LadderLevel.Value;
        var more = LadderLevel.HasLevel(dungeonData, cleared);
        styleValue = more ? "Default" : CompleteStyle;
        if (styleContext is { } ctx && ctx.HasVariable(LevelVariable)) ctx.SetVariable(LevelVariable, cleared.ToString(CultureInfo.InvariantCulture));
        // Without a localized template the text says it in English.
        if (level is not null && (styleContext is null || !styleContext.HasVariable(LevelVariable))) level.text = LevelText(cleared);
        if (reward is not null) reward.text = more ? LootResourcesExtension.Format(dungeonData!.enemies[cleared].loot) : "";
        if (nextLevel is not null) nextLevel.interactable = more;
        base.Open();
    }

    /// <summary>Out of the arena, back at the entrance.</summary>
    public void Exit()
    {
        WindowOrder.Close(this);
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero) hero.inDungeon = false;
        Service<DungeonController>.Get()?.Leave();
    }

    /// <summary>The next level, while the table has one.</summary>
    public void NextLevel()
    {
        WindowOrder.Close(this);
        if (!LadderLevel.HasLevel(dungeonData, LadderLevel.Value)) return;
        Service<DungeonController>.Get()?.StartLevel();
    }

    public override void RefreshView() { }
}
