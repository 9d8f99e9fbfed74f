using System.Numerics;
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

    public Button? libraryButton, collectionButton;
    public GameObject? libraryObject, collectionObject;
    public RectTransform? openedSkills, notOpenedSkills, content, booksRoot;
    public readonly List<SkillSocket> sockets = new();
    public readonly List<LearningView> learningViews = new();
    public readonly List<LearnSocket> learnSockets = new();
    public SkillsCanvas? skillsCanvas;
    public readonly List<SkillCardView> skillCardViews = new();
    public GameData? gameData;
    public readonly List<AActiveSkill> readingSkills = new();
    public SkillCardView? viewToSwap;
    public SkillPage? skillPage;
    public readonly List<BooksView> booksViews = new();
    public NoticeWindow? notice;
    /// <summary>Says why the library is closed while the device clock is not confirmed.</summary>
    public Text? clockHint;
    public Text? swapHint;
    public Text? noBooksHint;

    private readonly List<(Text text, string key)> _captions = new();
    private Action<bool>? _onValidated;
    private Action<SystemLanguage>? _onLanguage;
    private Action<SkillSocket>? _onSocketSwap;
    private Action<SkillCardView>? _onSelect;
    private bool _inited;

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

    private Text Caption(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var rt = DeckLook.At(parent, name, anchor, position, size);
        rt.pivot = anchor;
        var t = UiFactory.Label(rt.Transform, "Text", "", fontSize, color, align);
        _captions.Add((t, key));
        return t;
    }

    private void Build()
    {
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        libraryButton = DeckLook.Button(parent, "Library Tab", new Vector2(110, 22), DeckLook.Tab, 10, out var lt);
        Place(libraryButton, new Vector2(0, 1), new Vector2(20, -46));
        _captions.Add((lt, "deck_library"));
        collectionButton = DeckLook.Button(parent, "Collection Tab", new Vector2(110, 22), DeckLook.Tab, 10, out var ct);
        Place(collectionButton, new Vector2(0, 1), new Vector2(136, -46));
        _captions.Add((ct, "deck_collection"));
        clockHint = Caption(parent, "Clock Hint", GameData.NotValidatedHint, new Vector2(0, 1), new Vector2(254, -50), new Vector2(320, 24), 9, DeckLook.Muted);

        var pages = UiFactory.Element(parent, "Pages", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, -28), new(-32, -96));
        // Library: the books on top, the learning slots below.
        var library = UiFactory.Stretch(pages.Transform, "Library");
        libraryObject = library.GameObject;
        Caption(library.Transform, "Books Title", "deck_books", new Vector2(0, 1), Vector2.Zero, new Vector2(200, 16), 10, DeckLook.Title);
        booksRoot = DeckLook.At(library.Transform, "Books", new Vector2(0, 1), new Vector2(0, -18), new Vector2(560, 76));
        booksRoot.pivot = new Vector2(0, 1);
        var bl = booksRoot.GameObject.AddComponent<HorizontalLayoutGroup>();
        bl.spacing = 6;
        noBooksHint = Caption(library.Transform, "No Books", "deck_no_books", new Vector2(0, 1), new Vector2(0, -40), new Vector2(560, 30), 9, DeckLook.Muted);
        Caption(library.Transform, "Learning Title", "deck_learning", new Vector2(0, 1), new Vector2(0, -102), new Vector2(200, 16), 10, DeckLook.Title);
        var learnRow = DeckLook.At(library.Transform, "Learn Sockets", new Vector2(0, 1), new Vector2(0, -120), new Vector2(560, 64));
        learnRow.pivot = new Vector2(0, 1);
        for (var i = 0; i < learnSocketPrices.Count; i++)
        {
            var rt = DeckLook.At(learnRow.Transform, "Learn Socket " + i, new Vector2(0, 1), new Vector2(i * 186, 0), new Vector2(180, 60));
            rt.pivot = new Vector2(0, 1);
            DeckLook.Plate(rt, DeckLook.Slot);
            var socket = rt.GameObject.AddComponent<LearnSocket>();
            socket.rectTransform = rt;
            (socket.lockedPanel, socket.unlockButton, socket.costText) = LockPanel(rt);
            socket.Setup(i, learnSocketHashPrefix + i, learnSocketPrices[i]);
            learnSockets.Add(socket);
        }

        // Collection: the equip sockets on top, then the learnt and the unlearnt cards.
        var collection = UiFactory.Stretch(pages.Transform, "Collection");
        collectionObject = collection.GameObject;
        content = collection;
        Caption(collection.Transform, "Sockets Title", "deck_sockets", new Vector2(0, 1), Vector2.Zero, new Vector2(200, 16), 10, DeckLook.Title);
        swapHint = Caption(collection.Transform, "Swap Hint", "deck_swap_hint", new Vector2(0, 1), new Vector2(220, 0), new Vector2(340, 16), 8, DeckLook.Accent);
        swapHint.GameObject.Transform.Parent!.GameObject.SetActive(false);
        for (var i = 0; i < socketPrices.Count; i++)
        {
            var rt = DeckLook.At(collection.Transform, "Socket " + i, new Vector2(0, 1), new Vector2(i * 82, -18), new Vector2(76, 90));
            rt.pivot = new Vector2(0, 1);
            DeckLook.Plate(rt, DeckLook.PanelEdge);
            var socket = rt.GameObject.AddComponent<SkillSocket>();
            socket.rectTransform = UiFactory.Stretch(rt.Transform, "Card");
            (socket.lockedPanel, socket.unlockButton, socket.costText) = LockPanel(rt);
            socket.Setup(i, socketHashPrefix + i, socketPrices[i]);
            sockets.Add(socket);
        }
        Caption(collection.Transform, "Learnt Title", "deck_learnt", new Vector2(0, 1), new Vector2(0, -112), new Vector2(270, 16), 10, DeckLook.Title);
        openedSkills = Grid(collection.Transform, "Learnt", new Vector2(0, -130));
        Caption(collection.Transform, "Not Learnt Title", "deck_not_learnt", new Vector2(0, 1), new Vector2(290, -112), new Vector2(270, 16), 10, DeckLook.Title);
        notOpenedSkills = Grid(collection.Transform, "Not Learnt", new Vector2(290, -130));
        libraryObject.SetActive(false);
    }

    private static void Place(Component c, Vector2 anchor, Vector2 position)
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = anchor;
        rt.anchoredPosition = position;
    }

    private static RectTransform Grid(Transform parent, string name, Vector2 position)
    {
        var rt = DeckLook.At(parent, name, new Vector2(0, 1), position, new Vector2(270, 100));
        rt.pivot = new Vector2(0, 1);
        var g = rt.GameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = SkillCardView.Size;
        g.spacing = new Vector2(6, 6);
        g.constraint = GridConstraint.FixedColumnCount;
        g.constraintCount = 3;
        return rt;
    }

    private (GameObject panel, Button unlock, Text cost) LockPanel(RectTransform socket)
    {
        var rt = UiFactory.Stretch(socket.Transform, "Lock");
        var back = rt.GameObject.AddComponent<Image>();
        back.color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
        var lockText = UiFactory.Label(UiFactory.Element(rt.Transform, "Locked", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -4), new(0, 14)).Transform,
            "Text", "", 8, DeckLook.Muted, TextAnchor.MiddleCenter);
        _captions.Add((lockText, "deck_locked"));
        var unlock = DeckLook.Button(rt.Transform, "Unlock", new Vector2(64, 20), DeckLook.Accent, 8, out var cost, DeckLook.AccentText);
        Place(unlock, new Vector2(0.5f, 0), new Vector2(0, 6));
        unlock.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        return (rt.GameObject, unlock, cost);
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
            var card = SkillCardView.Create(GetParent(skill));
            card.Init(skill);
            card.onOpenSkill += OpenSkill;
            card.onUnlock += NewSkillCardViewOnUnlock;
            skillCardViews.Add(card);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(openedSkills!);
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
        if (openedSkills is not null) LayoutRebuilder.ForceRebuildLayoutImmediate(openedSkills);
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
            var view = BooksView.Create(booksRoot!.Transform);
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
        var view = LearningView.Create(socket.rectTransform);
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
