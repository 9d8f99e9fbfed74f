using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>
/// The ladder's entrance window: the current level, its reward, the online high scores and the way in. Once every
/// level of the table is cleared it shows the ladder complete and cannot be entered.
/// </summary>
public class LadderDungeonWindow : AWindow
{
    public const string LevelVariable = "level";
    public const string CompleteStyle = "Complete";

    [Authored] public Button? scoreBoardButton;
    [Authored] public Button? enterDungeonButton;
    [Authored] public Text? rewards;
    [Authored] public DungeonData? dungeonData;

    /// <summary>The list as last received; null until one arrived.</summary>
    public ScoreBoard[]? scoreBoard;
    public ScoreBoardWindow? scoreBoardWindow;
    public Player? player;
    /// <summary>The one read of the list of this window's lifetime.</summary>
    public Task? listRequest;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<LadderDungeonWindow>.Set(this);
    }

    protected override void Start()
    {
        scoreBoardWindow = Service<ScoreBoardWindow>.Get();
        player = Service<Player>.Get();
        enterDungeonButton?.onClick.AddListener(Enter);
        scoreBoardButton?.onClick.AddListener(ShowScores);
        listRequest = ReadList();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<LadderDungeonWindow>.Get(), this)) Service<LadderDungeonWindow>.Set(null);
    }

    public bool IsComplete => !LadderLevel.HasLevel(dungeonData, LadderLevel.Value);

    public override void Open()
    {
        var level = LadderLevel.Value;
        var complete = IsComplete;
        styleValue = complete ? CompleteStyle : "Default";
        if (styleContext is { } ctx && ctx.HasVariable(LevelVariable)) ctx.SetVariable(LevelVariable, level.ToString(CultureInfo.InvariantCulture));
        if (rewards is not null) rewards.text = complete ? "" : LootResourcesExtension.Format(dungeonData!.enemies[level].loot);
        if (enterDungeonButton is not null) enterDungeonButton.interactable = !complete;
        base.Open();
    }

    /// <summary>The enter button: into the arena for the current level.</summary>
    public void Enter()
    {
        if (IsComplete) return;
        player ??= Service<Player>.Get();
        if (player is { IsAlive: true } hero) hero.inDungeon = true;
        WindowOrder.Close(this);
        Service<DungeonController>.Get()?.Enter();
    }

    public void ShowScores()
    {
        scoreBoardWindow ??= Service<ScoreBoardWindow>.Get();
        scoreBoardWindow?.Open(scoreBoard);
    }

    private async Task ReadList()
    {
        var list = await Leaderboard.Download();
        if (list is null || !IsAlive) return;
        scoreBoard = list.ToArray();
    }

    public override void RefreshView() { }
}
