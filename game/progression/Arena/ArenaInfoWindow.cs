/*
 * Shows the arena's leaderboard, weekly tournament rewards and name editor, and updates them as
 * the arena changes. ArenaManager calls Init once from its Start, which creates the shared
 * LeaderBoard, and afterwards pushes reward, timer and claim-state changes in. Open sorts that
 * board, fills pooled rows and lands on the board tab; Close hands the rows back to the pool. Both
 * tabs read names and positions from the same LeaderBoard, so a rename redraws both. Until Init
 * has run there is no board, and the drawing methods skip the parts that need it.
 */
using System.Globalization;
using System.Text;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Talents;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Features.Pools;
using Qor.Foundation.Scripts.Styles;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Arena;

/// <summary>
/// The arena window: the board tab (the first hundred rows and the player's own row), the tournament tab (the reward
/// table, the name editor, the countdown or the claim) and the button to the talent tree.
/// </summary>
public class ArenaInfoWindow : AWindow
{
    public const int NameLimit = 10;
    public const string EditKey = "arena_edit";
    public const string SaveKey = "arena_save";

    [Authored] public GameObject? mentionGraph;
    [Authored] public GameObject? mentionWeekReward;
    [Authored] public InputField? inputField;
    [Authored] public Text? txtlvl;
    [Authored] public Text? txtReward;
    [Authored] public RectTransform? parentLeaderBoard;
    [Authored] public Template? rowTemplate;
    [Authored] public LeaderBoardUIItem? playerPosUI_item;
    [Authored] public List<LeaderBoardUIItem> tournamentItems = new();
    [Authored] public CanvasGroup? rewardView;
    [Authored] public CanvasGroup? leaderBoardView;
    [Authored] public Button? btnTalentWindow;
    [Authored] public Button? btnReward;
    [Authored] public Button? btnLeaderBoard;
    [Authored] public Button? btnRename;
    [Authored] public Button? claimWeekRewardBtn;
    [Authored] public Text? txtOnBtnRename;
    [Authored] public Text? txtTimer;
    [Authored] public Text? weekRewardTxt;
    [Authored] public Color onBtn = new(0.91f, 0.64f, 0.24f, 1f);
    [Authored] public Color offBtn = new(0.55f, 0.6f, 0.68f, 1f);
    [Authored] public GameObject? arenaBlockObj;

    /// <summary>
    /// The rows now on screen, in rank order: index 0 holds place 1. Every row here is on loan from
    /// the pool until CleanLeaderBoard.
    /// </summary>
    public readonly List<LeaderBoardUIItem> leaderBoardList = new();
    public Pool<LeaderBoardUIItem>? poolLeaderBoard;
    public LeaderBoard? leaderBoard;
    /// <summary>
    /// True between the two presses of the rename button, while a typed name waits to be saved.
    /// </summary>
    public bool saveStateBtn;
    /// <summary>
    /// ArenaManager.Process reads this to send countdown text only while the window is open.
    /// </summary>
    public bool isShowed;
    public Player? player;
    public GraphView? graphView;
    public ArenaManager? arenaManager;
    public BtnInfoArena? btnInfoArena;
    private Action? _onMedals;
    private Utils.Resource? _medals;

    public static ArenaInfoWindow? Current => Service<ArenaInfoWindow>.Get() is { IsAlive: true } w ? w : null;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ArenaInfoWindow>.Set(this);
        // Without a template that carries a LeaderBoardUIItem the pool stays null, and the board
        // then draws no rows.
        if (rowTemplate?.GetPrefab().GetComponent<LeaderBoardUIItem>() is { } row) poolLeaderBoard = new Pool<LeaderBoardUIItem>(row);
    }

    protected override void OnDestroy()
    {
        // Removes the very delegate that Init stored, so the medal resource no longer calls a
        // destroyed window.
        if (_medals is not null && _onMedals is not null) _medals.ValueChanged -= _onMedals;
        // Clears the registration only if it still points here, so a window registered later keeps
        // its place.
        if (ReferenceEquals(Service<ArenaInfoWindow>.Get(), this)) Service<ArenaInfoWindow>.Set(null);
    }

    /// <summary>Called once by the arena on its first frame: builds and ranks the board, and wires the buttons.</summary>
    public void Init(ArenaManager arena)
    {
        arenaManager = arena;
        btnInfoArena = Service<BtnInfoArena>.Get();
        graphView = Service<GraphView>.Get();
        player = Service<Player>.Get();
        // The wave goes in as a function, so the board reads the current wave whenever it asks,
        // not the one at creation.
        leaderBoard = new LeaderBoard(Engine.Current.Random, FloatExtension.UtcNowSeconds, () => arena.Wave);
        leaderBoard.InitLeaderBoard();
        // ArenaManager.Start reads PlayerPosition straight after Init to work out the weekly
        // reward, so the board has to be ranked by now.
        leaderBoard.SortedPlayers();
        if (inputField is not null)
        {
            inputField.characterLimit = NameLimit;
            inputField.onValueChanged.AddListener(inputValueChanged);
            // CleanInput lets angle brackets through; with rich text off they show as typed
            // instead of being read as tags.
            if (inputField.textComponent is not null) inputField.textComponent.richText = false;
        }
        _medals = ResourcesData.Of(player)?.GetResource(ResourceType.ArenaMedal);
        if (_medals is not null)
        {
            _onMedals = OnMedalsChanged;
            _medals.ValueChanged += _onMedals;
        }
        btnRename?.onClick.AddListener(SetNickname);
        claimWeekRewardBtn?.onClick.AddListener(() => arenaManager?.ClaimWeekReward());
        btnLeaderBoard?.onClick.AddListener(ShowBoardTab);
        btnReward?.onClick.AddListener(ShowTournamentTab);
        btnTalentWindow?.onClick.AddListener(OpenTalents);
    }

    /// <summary>
    /// A new medal count can change which talents are affordable, so the badges here and on the
    /// arena button are worked out again.
    /// </summary>
    private void OnMedalsChanged()
    {
        CheckMentionGraph();
        btnInfoArena?.CheckMention();
    }

    /// <summary>The talent button: the tree at its place and zoom, opened.</summary>
    public void OpenTalents()
    {
        graphView ??= Service<GraphView>.Get();
        graphView?.ResetPositionAndScaleGraph();
        // The request is static, so it is sent even when no GraphView was found to reset.
        GraphView.RequestOpen();
    }

    public void ShowBoardTab()
    {
        OffView(rewardView);
        OnView(leaderBoardView);
        OnBtn(btnLeaderBoard);
        OffBtn(btnReward);
    }

    public void ShowTournamentTab()
    {
        OnView(rewardView);
        OffView(leaderBoardView);
        OnBtn(btnReward);
        OffBtn(btnLeaderBoard);
        ResetRewardView();
    }

    /// <summary>True while the tournament tab is the one shown.</summary>
    public bool TournamentTabShown => rewardView is { alpha: > 0f };

    public override void Open()
    {
        isShowed = true;
        player ??= Service<Player>.Get();
        // A missing or dead player counts as level 1.
        var level = player is { IsAlive: true } p && p.level is not null ? p.level.Value : 1;
        var locked = level < ArenaManager.lvlOpenArena;
        arenaBlockObj?.SetActive(locked);
        // Under the lock's plate the tabs would show through: they stand only once the arena is open.
        leaderBoardView?.GameObject.SetActive(!locked);
        rewardView?.GameObject.SetActive(!locked);
        base.Open();
        UpdateLeaderBoardUIItems();
        // Must follow the leaderboard update, whose sort refreshes the position that the reward
        // table reads.
        UpdateTournamentItems();
        if (txtlvl is not null && arenaManager is not null) txtlvl.text = ArenaTexts.WindowWave(arenaManager.Wave);
        ShowBoardTab();
        // This button opens another window and is not a tab, so it keeps the off colour whichever
        // tab is shown.
        OffBtn(btnTalentWindow);
        // With no arena manager the state falls back to waiting, which hides the claim button.
        OnStateWaitWeekReward(arenaManager?.isWaitTournamentReward ?? true);
        CheckMentionGraph();
        CheckMentionReward();
    }

    public override void Close()
    {
        isShowed = false;
        if (inputField is { isFocused: true }) inputField.DeactivateInputField();
        base.Close();
        CleanLeaderBoard();
    }

    public override void RefreshView() { }

    public void UpdateReward(Cost cost)
    {
        if (txtReward is not null) txtReward.text = cost.ToStringCost(false).Replace("\n", "", StringComparison.Ordinal);
    }

    public void CheckMentionGraph()
    {
        graphView ??= Service<GraphView>.Get();
        mentionGraph?.SetActive(graphView is { IsAlive: true } g && g.CheckCanUpgrade());
    }

    public void CheckMentionReward() => mentionWeekReward?.SetActive(arenaManager is { } a && !a.isWaitTournamentReward);

    /// <summary>Waiting: the countdown. Claimable: the frozen reward and the claim button.</summary>
    public void OnStateWaitWeekReward(bool isWait)
    {
        // The timer's parent is switched, so whatever shares that parent with the text appears and
        // disappears with it.
        txtTimer?.Transform.Parent?.GameObject.SetActive(isWait);
        claimWeekRewardBtn?.GameObject.SetActive(!isWait);
        if (!isWait && weekRewardTxt is not null && arenaManager is not null)
            weekRewardTxt.text = arenaManager.currentWaitWeekReward.ToStringCost(false);
        weekRewardTxt?.GameObject.SetActive(!isWait);
        weekRewardTxt?.Transform.Parent?.GameObject.SetActive(!isWait);
        CheckMentionReward();
    }

    public void UpdateTimerWeekReward(string timeLeft)
    {
        if (txtTimer is not null) txtTimer.text = timeLeft;
    }

    /// <summary>The board's rows: the first hundred entries after the rivals caught up, and the player's own row.</summary>
    public void UpdateLeaderBoardUIItems()
    {
        // Rows are appended below, never replaced, so the list must be empty on entry; Close and
        // SetNickname see to that through CleanLeaderBoard.
        if (leaderBoard is null || arenaManager is null) return;
        leaderBoard.CheckLateDay();
        leaderBoard.SortedPlayers();
        // The smaller number wins: with 40 players and room for 100, 40 rows are drawn.
        var count = Math.Min(leaderBoard.countOnViewPlayers, leaderBoard.players.Count);
        if (poolLeaderBoard is not null && parentLeaderBoard is not null)
        {
            for (var a = 1; a <= count; a++)
            {
                var row = poolLeaderBoard.Get(parentLeaderBoard.Transform);
                // A pooled row may return at any spot under the parent, so its sibling index is
                // set from its rank.
                row.Transform.SetSiblingIndex(a - 1);
                var entry = leaderBoard.players[a - 1];
                // The cast drops any fraction of a wave, so 12.9 shows as 12.
                row.Init(entry.name, (int)entry.currentNumberWave);
                leaderBoardList.Add(row);
                row.UpdatePlace(Place(a));
            }
        }
        var pos = leaderBoard.PlayerPosition;
        // Places count from 1 and the list from 0: place 3 marks index 2. A player ranked below
        // the last drawn row is marked only in the separate row that follows.
        if (pos >= 1 && pos <= leaderBoardList.Count) leaderBoardList[pos - 1].MarkPlayer();
        if (playerPosUI_item is not null)
        {
            playerPosUI_item.Init(leaderBoard.playerPerson?.name ?? leaderBoard.PlayerName, arenaManager.Wave);
            playerPosUI_item.UpdatePlace(Place(pos));
            playerPosUI_item.MarkPlayer();
        }
    }

    private static string Place(int a) => a.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>The reward table, with the player's band row showing the player's position and name.</summary>
    public void UpdateTournamentItems()
    {
        // Stops at the shorter of the authored rows and the rule table. Each band is priced by its
        // first position, and this pass also clears the player's mark from an earlier draw.
        for (var i = 0; i < tournamentItems.Count && i < ArenaRules.TableRows.Length; i++)
        {
            var (label, first) = ArenaRules.TableRows[i];
            tournamentItems[i].UpdateItem(ArenaRules.CalculateWeekReward(first), label, "...", false);
        }
        if (leaderBoard is null) return;
        var pos = leaderBoard.PlayerPosition;
        var rowIndex = ArenaRules.GetPosForUI(pos);
        // Runs after the loop, which would otherwise overwrite it. The player's band now shows the
        // reward for the exact position, and an index past the authored rows marks nothing.
        if (rowIndex < tournamentItems.Count)
            tournamentItems[rowIndex].UpdateItem(ArenaRules.CalculateWeekReward(pos), pos.ToString(CultureInfo.InvariantCulture),
                leaderBoard.playerPerson?.name ?? leaderBoard.PlayerName, true);
    }

    public void CleanLeaderBoard()
    {
        foreach (var row in leaderBoardList) poolLeaderBoard?.Reclaim(row);
        // Emptying the list keeps a later call from reclaiming the same rows twice.
        leaderBoardList.Clear();
    }

    /// <summary>
    /// Runs each time the tournament tab is shown, so a name typed but not saved is dropped and the
    /// button returns to its edit state.
    /// </summary>
    public void ResetRewardView()
    {
        if (inputField is not null && leaderBoard is not null)
            inputField.SetTextWithoutNotify(leaderBoard.playerPerson?.name ?? leaderBoard.PlayerName);
        SetRenameLabel(EditKey);
        saveStateBtn = false;
    }

    private void SetRenameLabel(string key)
    {
        if (txtOnBtnRename is not null) txtOnBtnRename.text = LocalizeTextStyle.GetLocalizedString(key);
    }

    /// <summary>The rename button: the first press starts typing, the second keeps the typed name.</summary>
    public void SetNickname()
    {
        if (saveStateBtn)
        {
            if (inputField is { isFocused: true }) inputField.DeactivateInputField();
            // The text is cleaned again on saving; a missing input field gives an empty name.
            leaderBoard?.RenamePlayer(CleanInput(inputField?.text ?? ""));
            // The drawn rows still carry the old name, and they must go back to the pool before
            // the board is filled again.
            CleanLeaderBoard();
            UpdateLeaderBoardUIItems();
            UpdateTournamentItems();
            SetRenameLabel(EditKey);
            saveStateBtn = false;
            return;
        }
        saveStateBtn = true;
        SetRenameLabel(SaveKey);
        inputField?.Select();
        inputField?.ActivateInputField();
    }

    public void inputValueChanged(string attemptedVal)
    {
        if (inputField is null) return;
        // Cleaning comes before the length cut, so removed characters don't use up the limit: 12
        // characters with 3 blanks keep all 9 others.
        var clean = CleanInput(attemptedVal);
        if (clean.Length > NameLimit) clean = clean[..NameLimit];
        // Writing back without notifying keeps this handler from calling itself.
        if (clean != attemptedVal) inputField.SetTextWithoutNotify(clean);
    }

    private const string AllowedSigns = "`\"@!#$%^&*()_+|-=\\{}[]:;'<>?,./";

    /// <summary>Keeps ASCII letters and digits and the allowed signs; blanks and every other character are removed.</summary>
    public static string CleanInput(string strIn)
    {
        if (string.IsNullOrEmpty(strIn)) return "";
        var sb = new StringBuilder(strIn.Length);
        // For example, "Zoë 7" becomes "Zo7".
        foreach (var c in strIn)
            if (char.IsAsciiLetterOrDigit(c) || AllowedSigns.Contains(c)) sb.Append(c);
        return sb.ToString();
    }

    public static void OnView(CanvasGroup? group)
    {
        if (group is null) return;
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
    }

    /// <summary>
    /// Alpha 0 only hides the group; the other two flags stop the unseen tab from taking clicks
    /// meant for the visible one. TournamentTabShown relies on the alpha set here.
    /// </summary>
    public static void OffView(CanvasGroup? group)
    {
        if (group is null) return;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
    }

    public void OnBtn(Button? b)
    {
        // The colour goes on the button's own Image; a null button or one without an Image is left
        // alone.
        if (b?.GetComponent<Image>() is { } image) image.color = onBtn;
    }

    public void OffBtn(Button? b)
    {
        if (b?.GetComponent<Image>() is { } image) image.color = offBtn;
    }
}
