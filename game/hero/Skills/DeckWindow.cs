using Dornak.Features.Game;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Skills.Source;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.UI.Scripts;

/// <summary>
/// The skill deck: the library tab reads skill books into the learning slots and shows their progress; the
/// collection tab lists the skills, learnt and not, and the equip sockets whose HUD buttons fire them. Its
/// parts are built by the window itself under <see cref="body"/>; it lives as long as the island scene.
/// </summary>
public sealed class DeckWindow : AWindow
{
    public const string MenuId = "deck";
    public const string TitleKey = "deck_title";
    public const string AlreadyLearningKey = "deck_already_learning";
    public const string NoLearnSocketKey = "deck_no_learn_socket";

    [Authored] public RectTransform? body;
    [Authored] public List<AActiveSkill> activeSkills = new();
    /// <summary>The equip sockets' unlock prices in crystals, one per socket (0: open from the start).</summary>
    [Authored] public List<float> socketPrices = new() { 0, 0, 300 };
    [Authored] public List<float> learnSocketPrices = new() { 0, 150 };
    [Authored] public string socketHashPrefix = "skill_socket_";
    [Authored] public string learnSocketHashPrefix = "learn_socket_";

    // Written with the window's template (tools/scenes/make_skills.py).
    [Authored] public Button? libraryButton, collectionButton;
    [Authored] public Text? libraryCaption, collectionCaption;
    [Authored] public GameObject? libraryObject, collectionObject;
    [Authored] public RectTransform? openedSkills, notOpenedSkills, content, booksRoot;
    [Authored] public Text? booksTitle, learningTitle, socketsTitle, learntTitle, notLearntTitle;
    /// <summary>One for each of <see cref="socketPrices"/>, and its lock's text.</summary>
    [Authored] public List<SkillSocket> sockets = new();
    [Authored] public List<Text> socketLockTexts = new();
    /// <summary>One for each of <see cref="learnSocketPrices"/>, and its lock's text.</summary>
    [Authored] public List<LearnSocket> learnSockets = new();
    [Authored] public List<Text> learnLockTexts = new();
    /// <summary>A skill's card, a book and a skill being learnt.</summary>
    [Authored] public Template? card, book, learning;
    public readonly List<LearningView> learningViews = new();
    public SkillsCanvas? skillsCanvas;
    public readonly List<SkillCardView> skillCardViews = new();
    public GameData? gameData;
    public readonly List<AActiveSkill> readingSkills = new();
    public SkillCardView? viewToSwap;
    public SkillPage? skillPage;
    public readonly List<BooksView> booksViews = new();
    public NoticeWindow? notice;
    /// <summary>Says why the library is closed while the device clock is not confirmed.</summary>
    [Authored] public Text? clockHint;
    [Authored] public Text? swapHint;
    [Authored] public Text? noBooksHint;

    private readonly List<(Text text, string key)> _captions = new();
    private Action<bool>? _onValidated;
    private Action<SystemLanguage>? _onLanguage;
    private Action<SkillSocket>? _onSocketSwap;
    private Action<SkillCardView>? _onSelect;
    private bool _inited;
    private bool _layoutPending;

    public bool IsValidated => gameData is { IsAlive: true } g && g.isValidated.Value;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<DeckWindow>.Set(this);
        Build();
    }

    protected override void Start()
    {
        skillsCanvas = Service<SkillsCanvas>.Get();
        gameData = Service<GameData>.Get();
        skillPage = Service<SkillPage>.Get();
        notice = Service<NoticeWindow>.Get();
        Init();
        libraryButton?.onClick.AddListener(ShowLibrary);
        collectionButton?.onClick.AddListener(ShowCollection);
        if (gameData is not null)
        {
            _onValidated = IsValidatedOnOnValueChanged;
            gameData.isValidated.ValueChanged += _onValidated;
        }
        IsValidatedOnOnValueChanged(IsValidated);
        _onSocketSwap = SocketOnSwap;
        foreach (var s in sockets) s.onSwap += _onSocketSwap;
        _onSelect = Equip;
        if (skillPage is not null) skillPage.onSelect += _onSelect;
        foreach (var skill in activeSkills)
            if (skill.isReading.Value && !readingSkills.Contains(skill))
            {
                readingSkills.Add(skill);
                CreateLearningView(skill, restoring: true);
            }
        _onLanguage = _ => Relabel();
        LocalizationDataTable.LanguageChanged += _onLanguage;
        Relabel();
        ShowCollection();
        HudMenu.Add(MenuId, TitleKey, OpenFromMenu);
    }

    protected override void OnDestroy()
    {
        if (gameData is not null && _onValidated is not null) gameData.isValidated.ValueChanged -= _onValidated;
        if (skillPage is not null && _onSelect is not null) skillPage.onSelect -= _onSelect;
        if (_onLanguage is not null) LocalizationDataTable.LanguageChanged -= _onLanguage;
        if (ReferenceEquals(Service<DeckWindow>.Get(), this)) Service<DeckWindow>.Set(null);
    }

    private static void OpenFromMenu() =>
        EcsWorld.Default.Post(new OpenWindowComponent { type = WindowType.Deck, buttonType = WindowButtonType.Open, mode = WindowMode.Single });

    // ---- building ----

    private void Caption(Text? text, string key)
    {
        if (text is not null) _captions.Add((text, key));
    }

    /// <summary>The captions of the template's parts, and the sockets' saved states.</summary>
    private void Build()
    {
        Caption(libraryCaption, "deck_library");
        Caption(collectionCaption, "deck_collection");
        Caption(clockHint, GameData.NotValidatedHint);
        Caption(booksTitle, "deck_books");
        Caption(noBooksHint, "deck_no_books");
        Caption(learningTitle, "deck_learning");
        for (var i = 0; i < learnSockets.Count && i < learnSocketPrices.Count; i++)
        {
            if (i < learnLockTexts.Count) Caption(learnLockTexts[i], "deck_locked");
            learnSockets[i].Setup(i, learnSocketHashPrefix + i, learnSocketPrices[i]);
        }
        Caption(socketsTitle, "deck_sockets");
        Caption(swapHint, "deck_swap_hint");
        for (var i = 0; i < sockets.Count && i < socketPrices.Count; i++)
        {
            if (i < socketLockTexts.Count) Caption(socketLockTexts[i], "deck_locked");
            sockets[i].Setup(i, socketHashPrefix + i, socketPrices[i]);
        }
        Caption(learntTitle, "deck_learnt");
        Caption(notLearntTitle, "deck_not_learnt");
    }

    private void Relabel()
    {
        foreach (var (text, key) in _captions) text.text = DeckLook.L(key);
        foreach (var s in sockets) s.Refresh();
        foreach (var s in learnSockets) s.Refresh();
        foreach (var c in skillCardViews) c.Relabel();
        foreach (var v in learningViews) if (v.IsAlive) v.Relabel();
        foreach (var b in booksViews) if (b.activeSkill is not null) b.Set(b.activeSkill);
    }

    // ---- start ----

    /// <summary>The cards, once: every skill's values, its card in the learnt or unlearnt container, and the equipped ones into their sockets and HUD buttons.</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        foreach (var s in sockets) s.Init(openedSkills!);
        foreach (var skill in activeSkills)
        {
            skill.Init();
            var card = SkillCardView.Create(this.card!, GetParent(skill));
            card.Init(skill);
            card.onOpenSkill += OpenSkill;
            card.onUnlock += NewSkillCardViewOnUnlock;
            skillCardViews.Add(card);
        }
        LayOut();
        foreach (var card in skillCardViews)
        {
            var skill = card.activeSkill!;
            if (!skill.isEquiped.Value) continue;
            var i = skill.index.Value;
            // A socket that no longer exists (fewer sockets than when it was saved) leaves the skill unequipped.
            if (i < 0 || i >= sockets.Count || sockets[i].isUsed)
            {
                skill.isEquiped.Value = false;
                continue;
            }
            sockets[i].Equip(card);
            skillsCanvas?.View(i)?.Equip(skill);
        }
    }

    private void OpenSkill(SkillCardView card) => (skillPage ?? Service<SkillPage>.Get())?.Open(card);

    public RectTransform GetParent(AActiveSkill skill) => skill.level.Value > 0 ? openedSkills! : notOpenedSkills!;

    public void NewSkillCardViewOnUnlock(SkillCardView card)
    {
        if (card.activeSkill is { isEquiped.Value: true }) return;
        card.PlaceIn(openedSkills!, layout: true);
    }

    public void ShowLibrary()
    {
        if (!IsValidated) return;
        libraryObject?.SetActive(true);
        collectionObject?.SetActive(false);
        MarkTab();
    }

    /// <summary>The tab of the page shown stands out.</summary>
    private void MarkTab()
    {
        var library = libraryObject is { ActiveSelf: true };
        if (libraryButton?.GetComponent<Image>() is { } l) l.color = library ? DeckLook.Accent : DeckLook.Tab;
        if (collectionButton?.GetComponent<Image>() is { } c) c.color = library ? DeckLook.Tab : DeckLook.Accent;
        if (libraryButton?.GetComponentInChildren<Text>(true) is { } lt) lt.color = library ? DeckLook.AccentText : Color.White;
        if (collectionButton?.GetComponentInChildren<Text>(true) is { } ct) ct.color = library ? Color.White : DeckLook.AccentText;
    }

    public void ShowCollection()
    {
        libraryObject?.SetActive(false);
        collectionObject?.SetActive(true);
        MarkTab();
        LayOut();
    }

    /// <summary>
    /// Lays the cards out now while the deck shows. A forced layout places every canvas, closed windows too, so a
    /// closed deck (its start, above all) leaves it to its next opening: nothing reads its cards' rectangles before.
    /// </summary>
    private void LayOut()
    {
        if (openedSkills is null) return;
        if (!isVisible)
        {
            _layoutPending = true;
            return;
        }
        _layoutPending = false;
        LayoutRebuilder.ForceRebuildLayoutImmediate(openedSkills);
    }

    /// <summary>The library opens only with a confirmed clock; otherwise its tab stays shut and the hint says why.</summary>
    public void IsValidatedOnOnValueChanged(bool validated)
    {
        if (libraryButton is not null) libraryButton.interactable = validated;
        clockHint?.Transform.Parent?.GameObject.SetActive(!validated);
        if (!validated && libraryObject is { ActiveSelf: true }) ShowCollection();
    }

    // ---- open and close ----

    public override void Open()
    {
        if (IsValidated) ShowLibrary();
        else ShowCollection();
        CreateBookView();
        base.Open();
        if (_layoutPending) LayOut();
    }

    public override void Close()
    {
        base.Close();
        CleanBookView();
        // A swap left waiting when the deck closes is given up: the card stays where it was.
        if (viewToSwap is not null) SetSwap(false);
    }

    public override void RefreshView() { }

    public void CreateBookView()
    {
        CleanBookView();
        foreach (var skill in activeSkills)
        {
            if (!skill.IsInited || skill.books.Value <= 0) continue;
            var view = book!.Instantiate<BooksView>(booksRoot!.Transform);
            view.Set(skill);
            view.onRead += BookViewOnRead;
            booksViews.Add(view);
        }
        noBooksHint?.Transform.Parent?.GameObject.SetActive(booksViews.Count == 0);
        if (booksRoot is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(booksRoot);
    }

    public void CleanBookView()
    {
        foreach (var view in booksViews)
        {
            view.onRead -= BookViewOnRead;
            if (view.IsAlive) Destroy(view.GameObject);
        }
        booksViews.Clear();
    }

    // ---- learning ----

    /// <summary>
    /// Reads a book of <paramref name="skill"/>: refused with a notice while one of its books is being read or
    /// while every open learning slot is taken (the book is kept), nothing without a book.
    /// </summary>
    public void BookViewOnRead(AActiveSkill skill)
    {
        if (readingSkills.Contains(skill))
        {
            notice?.Open(AlreadyLearningKey);
            return;
        }
        if (skill.books.Value <= 0) return;
        if (FreeLearnSocket(unlockedOnly: true) is null)
        {
            notice?.Open(NoLearnSocketKey);
            return;
        }
        skill.Learn();
        readingSkills.Add(skill);
        CreateLearningView(skill);
    }

    /// <summary>The first free learning slot in list order; an open one, unless <paramref name="unlockedOnly"/> is false and none is open.</summary>
    public LearnSocket? FreeLearnSocket(bool unlockedOnly)
    {
        foreach (var s in learnSockets)
            if (!s.isUsed && s.isUnlocked.Value) return s;
        if (unlockedOnly) return null;
        foreach (var s in learnSockets)
            if (!s.isUsed) return s;
        return null;
    }

    /// <summary>
    /// Shows a learning in the first free slot. A learning restored at start takes a locked slot when no open
    /// one is left (it was started before), and with no slot at all it still runs without an entry.
    /// </summary>
    public LearningView? CreateLearningView(AActiveSkill skill, bool restoring = false)
    {
        var socket = FreeLearnSocket(unlockedOnly: !restoring);
        if (socket is null) return null;
        var view = LearningView.Create(learning!, socket.rectTransform);
        // The entry sits under the lock panel's level: the lock, when shown, stays on top.
        if (socket.lockedPanel is not null) socket.lockedPanel.Transform.SetAsLastSibling();
        view.socket = socket;
        view.SetData(skill);
        view.button?.onClick.AddListener(() => CancelLearning(skill));
        socket.Hold(view);
        learningViews.Add(view);
        return view;
    }

    /// <summary>Gives the book back and ends the learning; its slot is free again.</summary>
    public void CancelLearning(AActiveSkill skill)
    {
        if (!skill.isReading.Value) return;
        skill.CancelLearning();
        EndLearning(skill);
    }

    private void EndLearning(AActiveSkill skill)
    {
        readingSkills.Remove(skill);
        for (var i = learningViews.Count - 1; i >= 0; i--)
        {
            var v = learningViews[i];
            if (!ReferenceEquals(v.activeSkill, skill)) continue;
            learningViews.RemoveAt(i);
            if (v.socket is not null) v.socket.Free();
            else if (v.IsAlive) Destroy(v.GameObject);
        }
        foreach (var b in booksViews) if (ReferenceEquals(b.activeSkill, skill)) b.UpdateView(skill);
    }

    protected override void Update() => Process(Time.DeltaTime);

    /// <summary>Every frame, open or not, while the clock is confirmed: the entries' progress, then each learning's tick.</summary>
    public void Process(float deltaTime)
    {
        if (!IsValidated) return;
        foreach (var v in learningViews) v.Process();
        for (var i = 0; i < readingSkills.Count; i++)
        {
            var skill = readingSkills[i];
            skill.ProcessLearning();
            if (skill.isReading.Value) continue;
            // The skill that moves into this place is processed on the next frame.
            EndLearning(skill);
        }
    }

    // ---- equipping ----

    /// <summary>The skill page's select: an equipped skill leaves its socket, another takes the first open free socket or waits for a swap.</summary>
    public void Equip(SkillCardView card)
    {
        var skill = card.activeSkill!;
        if (skill.isEquiped.Value)
        {
            var i = skill.index.Value;
            if (i >= 0 && i < sockets.Count) sockets[i].Unequip();
            skillsCanvas?.View(i)?.Unequip();
            LayoutRebuilder.ForceRebuildLayoutImmediate(openedSkills!);
            return;
        }
        if (skill.level.Value <= 0) return;
        TryToFindSocket(skill, card);
    }

    public void TryToFindSocket(AActiveSkill skill, SkillCardView card)
    {
        if (TryGetFreeSocket() is { } socket)
        {
            socket.Equip(card);
            skillsCanvas?.View(skill.index.Value)?.Equip(skill);
            return;
        }
        viewToSwap = card;
        SetSwap(true);
    }

    /// <summary>The first socket in list order that is unlocked and free; a locked one is never chosen.</summary>
    public SkillSocket? TryGetFreeSocket()
    {
        foreach (var s in sockets)
            if (s.isUnlocked.Value && !s.isUsed) return s;
        return null;
    }

    public void SetSwap(bool on)
    {
        foreach (var s in sockets)
            if (s.isUsed) s.SetSwap(on);
        if (!on) viewToSwap = null;
        swapHint?.Transform.Parent?.GameObject.SetActive(on);
    }

    /// <summary>An equipped card was clicked in swap mode: the waiting card takes its socket and its HUD button.</summary>
    public void SocketOnSwap(SkillSocket socket)
    {
        var waiting = viewToSwap;
        SetSwap(false);
        if (waiting is null) return;
        socket.Equip(waiting);
        var view = skillsCanvas?.View(socket.index);
        view?.Unequip();
        view?.Equip(waiting.activeSkill!);
    }
}
