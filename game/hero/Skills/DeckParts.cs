/*
 * Builds the skill deck's sockets, learning entries, book tiles and skill page in code and ties
 * them to the skills' persisted values. Sockets need Setup first, since it creates the unlock flag
 * and price that other methods read. A card enters a SkillSocket through Equip and leaves through
 * Unequip, while a LearnSocket holds a LearningView until Free. Clicks on a book or on the page's
 * select button are passed on as events for subscribers to act on, whereas upgrading happens in
 * the page itself. SkillPage works on the card it was last opened with.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Skills.Source;

/// <summary>Colours and small builders the deck's code-built parts share with the window frames of the generators.</summary>
internal static class DeckLook
{
    public static readonly Color Panel = Color.FromBytes(0x1d, 0x2a, 0x3c);
    public static readonly Color PanelEdge = Color.FromBytes(0x0f, 0x17, 0x24);
    public static readonly Color Text = Color.FromBytes(0xe6, 0xec, 0xf5);
    public static readonly Color Title = Color.FromBytes(0xf4, 0xe9, 0xd0);
    public static readonly Color Accent = Color.FromBytes(0xe8, 0xa3, 0x3d);
    public static readonly Color AccentText = Color.FromBytes(0x2a, 0x1a, 0x05);
    public static readonly Color Muted = Color.FromBytes(0x8a, 0x94, 0xa6);
    public static readonly Color Tab = new(0.2f, 0.27f, 0.38f, 1f);
    public static readonly Color Slot = new(0.12f, 0.16f, 0.22f, 1f);
    public static readonly Color Grey = new(0.3f, 0.3f, 0.3f, 0.75f);

    /// <summary>
    /// Callers store the result in labels, so those labels have to be rewritten when the language
    /// changes; SkillPage.Show and LearningView.Relabel do that.
    /// </summary>
    public static string L(string key) => LocalizeTextStyle.GetLocalizedString(key);

    /// <summary>
    /// Puts the graphic on the element itself, so children created under it draw on top. Raycasts
    /// are off unless asked for, which keeps a decorative plate from taking clicks meant for
    /// something else.
    /// </summary>
    public static Image Plate(RectTransform rt, Color color, bool raycast = false)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.sprite = "ui_button";
        img.type = ImageType.Sliced;
        // Button below uses the same sprite, border and multiplier; change them together, or the
        // corners of plates and buttons will differ.
        img.border = new Vector4(28, 28, 28, 28);
        img.pixelsPerUnitMultiplier = 8;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Restyles a factory button to match Plate. It is created with an empty caption, so the caller
    /// writes the text through the out parameter and can keep that label for later language
    /// changes.
    /// </summary>
    public static Button Button(Transform parent, string name, Vector2 size, Color color, float fontSize, out Text caption, Color? textColor = null)
    {
        var b = UiFactory.Button(parent, name, "", size, color, fontSize);
        var img = b.GetComponent<Image>()!;
        img.sprite = "ui_button";
        img.type = ImageType.Sliced;
        img.border = new Vector4(28, 28, 28, 28);
        img.pixelsPerUnitMultiplier = 8;
        // The search includes inactive children, and the factory's button must contain a Text: the
        // next lines use it without a null check.
        caption = b.GetComponentInChildren<Text>(true)!;
        caption.color = textColor ?? Color.White;
        caption.bold = true;
        return b;
    }

    /// <summary>
    /// Passes the same point for all three placement vectors, so the position is an offset from
    /// that point of the parent. With (0, 1), the top left corner, a negative y moves the element
    /// down.
    /// </summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiFactory.Element(parent, name, anchor, anchor, anchor, position, size);
}

/// <summary>An equip socket of the deck: holds one skill card; its position in the deck's list is its index and its HUD button's.</summary>
public sealed class SkillSocket : Behaviour
{
    /// <summary>
    /// Equip copies this into the skill's persisted index, so sockets numbered differently would no
    /// longer match what players have saved.
    /// </summary>
    public int index;
    public RectTransform rectTransform = null!;
    /// <summary>The key of the persisted unlock flag.</summary>
    public string hash = "";
    public SavableBool isUnlocked = null!;
    public GameObject? lockedPanel;
    public Button? unlockButton;
    public Text? costText;
    /// <summary>The unlock price in crystals; 0 opens the socket from the start.</summary>
    public float handCost;
    public SkillCardView? skillCardView;
    /// <summary>
    /// True from Equip to Unequip, exactly while skillCardView is set by them; keep the two in
    /// step.
    /// </summary>
    public bool isUsed;
    public event Action<SkillSocket> onSwap = static _ => { };
    public Cost cost = null!;
    public Player? player;
    public bool isSwap;
    /// <summary>Where a card goes back to when it leaves the socket.</summary>
    public RectTransform? defaultRect;

    /// <summary>
    /// Kept in a field so that Unequip and OnDestroy remove the very delegate Equip added.
    /// </summary>
    private Action<AActiveSkill, SkillCardView>? _onCardSwap;

    /// <summary>Reads the unlock flag (a free socket is unlocked at once) and shows the lock and the price.</summary>
    public void Setup(int index, string hash, float price)
    {
        this.index = index;
        this.hash = hash;
        handCost = price;
        // The price and the flag must both exist before Refresh, which reads them without null
        // checks.
        cost = new Cost(ResourceType.Crystal, price);
        isUnlocked = new SavableBool(hash, false);
        // A free socket has its flag stored as well, so it stays open even if a later Setup gives
        // the same key a price.
        if (price <= 0f && !isUnlocked.Value) isUnlocked.Value = true;
        unlockButton?.onClick.AddListener(UnlockClicked);
        Refresh();
    }

    public void Refresh()
    {
        lockedPanel?.SetActive(!isUnlocked.Value);
        if (costText is not null) costText.text = cost.ToStringCost(false);
    }

    /// <summary>
    /// Drops Unlock's result to fit the click event, and as a named method it can be removed again
    /// in OnDestroy.
    /// </summary>
    private void UnlockClicked() => Unlock();

    public void Init(RectTransform defaultContainer) => defaultRect = defaultContainer;

    /// <summary>Spends the price with the reason "SkillSocket" when the wallet holds it; otherwise nothing.</summary>
    public bool Unlock()
    {
        // An open socket answers true without paying again, so callers may use this as a check
        // that the socket is usable.
        if (isUnlocked.Value) return true;
        if (!cost.IsCanWaste()) return false;
        cost.Waste("SkillSocket");
        isUnlocked.Value = true;
        Refresh();
        return true;
    }

    /// <summary>
    /// Expects an empty, unlocked socket and a card with an initialized skill; none of this is
    /// checked. The flag and index are persisted, which is what ties the skill to this socket
    /// beyond the current scene.
    /// </summary>
    public void Equip(SkillCardView card)
    {
        skillCardView = card;
        card.activeSkill!.isEquiped.Value = true;
        card.activeSkill.index.Value = index;
        card.PlaceIn(rectTransform);
        _onCardSwap ??= SkillCardViewOnSwap;
        card.onSwap += _onCardSwap;
        isUsed = true;
    }

    public void Unequip()
    {
        // The local keeps the card reachable after the field is cleared, since it still has to be
        // moved and taken out of swap mode. An empty socket returns here, so a repeated call does
        // nothing.
        var card = skillCardView;
        if (card is null) return;
        if (_onCardSwap is not null) card.onSwap -= _onCardSwap;
        // The skill keeps its index: only the flag says it left the socket.
        card.activeSkill!.isEquiped.Value = false;
        // The socket is marked empty before the card moves, so anything that looks at it during
        // the move sees it as free.
        isUsed = false;
        skillCardView = null;
        // Without a container from Init the card is left where it stands, though the socket no
        // longer counts it as its own.
        if (defaultRect is not null) card.PlaceIn(defaultRect, layout: true);
        card.SetSwap(false);
    }

    /// <summary>
    /// Remembers the mode even when the socket is empty. Unequip switches the mode off on the
    /// departing card only, so isSwap keeps its value until the next call here.
    /// </summary>
    public void SetSwap(bool on)
    {
        isSwap = on;
        skillCardView?.SetSwap(on);
    }

    /// <summary>A click on this socket's card in swap mode: the card leaves, and the deck puts the waiting one here.</summary>
    public void SkillCardViewOnSwap(AActiveSkill skill, SkillCardView card)
    {
        // The socket has to be empty before the event, because the subscriber may equip the
        // waiting card at once. With card A in socket 2, A's flag goes off and A returns to its
        // container; a card B equipped by the subscriber then gets index 2.
        Unequip();
        onSwap(this);
    }

    protected override void OnDestroy()
    {
        unlockButton?.onClick.RemoveListener(UnlockClicked);
        // Only the subscription goes: the skill's equipped flag is left alone, so destroying the
        // scene does not unequip anything in the save.
        if (skillCardView is not null && _onCardSwap is not null) skillCardView.onSwap -= _onCardSwap;
    }
}

/// <summary>A learning slot of the deck: shows the progress of one skill being learnt, and is free again when that learning ends.</summary>
public sealed class LearnSocket : Behaviour
{
    public int index;
    public RectTransform rectTransform = null!;
    public string hash = "";
    public SavableBool isUnlocked = null!;
    public GameObject? lockedPanel;
    public Button? unlockButton;
    public Text? costText;
    public float handCost;
    public LearningView? skillCardView;
    public bool isUsed;
    public Cost cost = null!;
    public Player? player;

    /// <summary>
    /// Works like SkillSocket.Setup: the flag and price are created before Refresh reads them, and
    /// a price of 0 or less opens the socket and stores that.
    /// </summary>
    public void Setup(int index, string hash, float price)
    {
        this.index = index;
        this.hash = hash;
        handCost = price;
        cost = new Cost(ResourceType.Crystal, price);
        isUnlocked = new SavableBool(hash, false);
        if (price <= 0f && !isUnlocked.Value) isUnlocked.Value = true;
        unlockButton?.onClick.AddListener(UnlockClicked);
        Refresh();
    }

    public void Refresh()
    {
        lockedPanel?.SetActive(!isUnlocked.Value);
        if (costText is not null) costText.text = cost.ToStringCost(false);
    }

    private void UnlockClicked() => Unlock();

    /// <summary>Spends the price with the reason "LearnSocket" when the wallet holds it; otherwise nothing.</summary>
    public bool Unlock()
    {
        // Already open counts as success and costs nothing; past this point the price is spent at
        // most once, because the flag set afterwards is persisted.
        if (isUnlocked.Value) return true;
        if (!cost.IsCanWaste()) return false;
        cost.Waste("LearnSocket");
        isUnlocked.Value = true;
        Refresh();
        return true;
    }

    /// <summary>Takes the learning entry; the socket is in use until <see cref="Free"/>.</summary>
    public void Hold(LearningView view)
    {
        // Replaces whatever was held without destroying it, so call Free before handing over
        // another entry. The view's own socket field is not set here.
        skillCardView = view;
        isUsed = true;
    }

    /// <summary>The learning ended or was cancelled: the entry goes and the socket takes the next learning.</summary>
    public void Free()
    {
        // The entry may already have been destroyed along with its parent, hence the IsAlive test.
        // With nothing held the method only resets the fields, so it can be called twice.
        if (skillCardView is not null && skillCardView.IsAlive) Destroy(skillCardView.GameObject);
        skillCardView = null;
        isUsed = false;
    }

    protected override void OnDestroy() => unlockButton?.onClick.RemoveListener(UnlockClicked);
}

/// <summary>One running learning: the skill's name and icon, its ticks as "n/m" and a bar, and a button that cancels it.</summary>
public sealed class LearningView : Behaviour
{
    public Image? currentTimerProgress;
    public Image? totalProgress;
    public Text? totalProgressText;
    public Text? skillName;
    public Image? icon;
    /// <summary>Cancels the learning; the book comes back.</summary>
    public Button? button;
    public Text? buttonText;
    public AActiveSkill? activeSkill;
    public LearnSocket? socket;

    /// <summary>
    /// The skill must be initialized and already reading: Process writes no progress otherwise, and
    /// the entry would keep its empty count and bar.
    /// </summary>
    public void SetData(AActiveSkill skill)
    {
        activeSkill = skill;
        if (skillName is not null) skillName.text = skill.Title;
        if (icon is not null) icon.sprite = skill.icon;
        Process();
    }

    /// <summary>
    /// Rewrites the texts that depend on the language. Create calls it before a skill is set, in
    /// which case only the button's caption is written.
    /// </summary>
    public void Relabel()
    {
        if (activeSkill is not null && skillName is not null) skillName.text = activeSkill.Title;
        if (buttonText is not null) buttonText.text = DeckLook.L("deck_cancel");
    }

    public void Process()
    {
        var s = activeSkill;
        // A finished learning is no longer reading, so the last progress stays on screen. With 3
        // ticks to learn the entry shows 1/3 and 2/3; the third tick ends the learning in the same
        // call, and this return is taken.
        if (s is null || !s.isReading.Value) return;
        var n = s.currentTicks.Value;
        // Guards the division when a skill needs 0 ticks. The text still shows the authored
        // number; only the bar uses the raised one.
        var m = Math.Max(1, s.ticksToLearn);
        if (totalProgressText is not null) totalProgressText.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + s.ticksToLearn.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The cast keeps the fraction: 2 of 3 ticks fills about 0.67, where integer division would
        // give 0.
        if (totalProgress is not null) totalProgress.fillAmount = Math.Clamp((float)n / m, 0f, 1f);
    }

    /// <summary>
    /// Builds an empty entry filling its parent with a margin of 2. SetData must follow to give it
    /// a skill, and the caller attaches the cancel action to button, since no listener is added
    /// here.
    /// </summary>
    public static LearningView Create(RectTransform parent)
    {
        var rt = UiFactory.Stretch(parent.Transform, "Learning", 2, 2, 2, 2);
        var v = rt.GameObject.AddComponent<LearningView>();
        var iconImage = UiFactory.Image(rt.Transform, "Icon", Color.White, new Vector2(30, 30));
        var irt = iconImage.RectTransform;
        irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0, 0.5f);
        irt.anchoredPosition = new Vector2(4, 4);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        v.icon = iconImage;
        // The icon starts at 4 and is 30 wide, so it ends at 34; name, bar and count all start at
        // 38 to clear it.
        var nameRt = DeckLook.At(rt.Transform, "Name", new Vector2(0, 1), new Vector2(38, -3), new Vector2(100, 14));
        nameRt.pivot = new Vector2(0, 1);
        v.skillName = UiFactory.Label(nameRt.Transform, "Text", "", 9, DeckLook.Title);
        var barBack = DeckLook.At(rt.Transform, "Bar", new Vector2(0, 0.5f), new Vector2(38, -2), new Vector2(90, 10));
        barBack.pivot = new Vector2(0, 0.5f);
        DeckLook.Plate(barBack, DeckLook.PanelEdge);
        var fill = UiFactory.Stretch(barBack.Transform, "Fill", 1, 1, 1, 1);
        var fillImage = fill.GameObject.AddComponent<Image>();
        fillImage.color = DeckLook.Accent;
        // Process sets fillAmount, which shows only on a filled image; another image type would
        // draw the bar full.
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0f;
        fillImage.raycastTarget = false;
        v.totalProgress = fillImage;
        var countRt = DeckLook.At(rt.Transform, "Count", new Vector2(0, 0), new Vector2(38, 3), new Vector2(60, 12));
        countRt.pivot = new Vector2(0, 0);
        v.totalProgressText = UiFactory.Label(countRt.Transform, "Text", "", 8, DeckLook.Text);
        v.button = DeckLook.Button(rt.Transform, "Cancel", new Vector2(34, 14), DeckLook.Muted, 7, out var caption);
        var brt = v.button.GetComponent<RectTransform>()!;
        brt.anchorMin = brt.anchorMax = brt.pivot = new Vector2(1, 0);
        brt.anchoredPosition = new Vector2(-3, 3);
        v.buttonText = caption;
        v.Relabel();
        return v;
    }
}

/// <summary>A skill's unread books in the library: its icon and count; a click reads one.</summary>
public sealed class BooksView : Behaviour
{
    public Image? icon;
    public Text? amount;
    public Text? title;
    public Button? button;
    public AActiveSkill? activeSkill;
    public event Action<AActiveSkill> onRead = static _ => { };

    public void Set(AActiveSkill skill)
    {
        activeSkill = skill;
        if (icon is not null) icon.sprite = skill.icon;
        if (title is not null) title.text = skill.Title;
        // Clears earlier listeners so that a tile given a second skill still raises onRead once
        // per click. This also removes listeners added to the button from elsewhere.
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(Clicked);
        UpdateView(skill);
    }

    public void Clicked()
    {
        if (activeSkill is null) return;
        // The tile does not take a book itself. The subscriber runs first, so the count written
        // next already reflects a book it has read.
        onRead(activeSkill);
        UpdateView(activeSkill);
    }

    public void UpdateView(AActiveSkill skill)
    {
        if (amount is not null) amount.text = skill.books.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static BooksView Create(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Book", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 74));
        var v = rt.GameObject.AddComponent<BooksView>();
        // The plate takes raycasts here because it is the click area of the whole tile. It must
        // come before the button's targetGraphic is looked up, which finds the image added by this
        // call.
        DeckLook.Plate(rt, DeckLook.Slot, raycast: true);
        v.button = rt.GameObject.AddComponent<Button>();
        v.button.targetGraphic = rt.GetComponent<Image>();
        rt.GameObject.AddComponent<Dornak.Features.UI.ButtonScaleAnimator>();
        v.icon = UiFactory.Image(rt.Transform, "Icon", Color.White, new Vector2(36, 36));
        v.icon.RectTransform.anchoredPosition = new Vector2(0, 8);
        v.icon.preserveAspect = true;
        v.icon.raycastTarget = false;
        var titleRt = DeckLook.At(rt.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(66, 12));
        v.title = UiFactory.Label(titleRt.Transform, "Text", "", 7, DeckLook.Title, TextAnchor.MiddleCenter);
        var countRt = DeckLook.At(rt.Transform, "Amount", new Vector2(1, 1), new Vector2(-6, -4), new Vector2(30, 14));
        countRt.pivot = new Vector2(1, 1);
        v.amount = UiFactory.Label(countRt.Transform, "Text", "", 10, DeckLook.Accent, TextAnchor.MiddleRight);
        v.amount.bold = true;
        return v;
    }
}

/// <summary>
/// The skill's page over the deck: icon, name, level, duplicates and what it does; learnt skills get the
/// equip (or unequip) button and the upgrade button.
/// </summary>
public sealed class SkillPage : AWindow
{
    [Authored] public RectTransform? body;
    public Image? icon;
    public GameObject? buttons;
    public Text? skillName, level, description, duplicates, selectButtonText, upgradeText;
    public Button? upgrade, select;
    /// <summary>
    /// Set by Open and kept after closing; Show, Select and Upgrade all work on it.
    /// </summary>
    public SkillCardView? currentSkillCardView;
    public event Action<SkillCardView> onSelect = static _ => { };

    /// <summary>
    /// Holds the lambda, because an event can only drop the same delegate instance it was given.
    /// </summary>
    private Action<Localization.SystemLanguage>? _onLanguage;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<SkillPage>.Set(this);
        Build();
        // Before a card has been opened Show returns early, so a language change on an unused page
        // is harmless.
        _onLanguage = _ => Show();
        Localization.LocalizationDataTable.LanguageChanged += _onLanguage;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep the destroyed page reachable and call Show
        // on it.
        if (_onLanguage is not null) Localization.LocalizationDataTable.LanguageChanged -= _onLanguage;
        // Clears the registration only if it is still this page's, so a newer page that has
        // registered meanwhile stays available.
        if (ReferenceEquals(Service<SkillPage>.Get(), this)) Service<SkillPage>.Set(null);
    }

    private void Build()
    {
        var parent = (body ?? GetComponent<RectTransform>())!.Transform;
        icon = UiFactory.Image(parent, "Icon", Color.White, new Vector2(64, 64));
        var irt = icon.RectTransform;
        irt.anchorMin = irt.anchorMax = irt.pivot = new Vector2(0, 1);
        irt.anchoredPosition = new Vector2(20, -52);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        // Text lines start at 96, which is 12 past the icon's right edge at 20 + 64 = 84. Since
        // they hang from the top left corner, a lower y puts a line further down.
        Text Line(string name, float y, float size, Color color, float height = 18)
        {
            var rt = DeckLook.At(parent, name, new Vector2(0, 1), new Vector2(96, y), new Vector2(220, height));
            rt.pivot = new Vector2(0, 1);
            return UiFactory.Label(rt.Transform, "Text", "", size, color);
        }
        skillName = Line("Name", -52, 14, DeckLook.Title);
        skillName.bold = true;
        level = Line("Level", -72, 10, DeckLook.Text);
        duplicates = Line("Duplicates", -88, 10, DeckLook.Muted);
        var descRt = DeckLook.At(parent, "Description", new Vector2(0, 1), new Vector2(20, -124), new Vector2(300, 50));
        descRt.pivot = new Vector2(0, 1);
        description = UiFactory.Label(descRt.Transform, "Text", "", 10, DeckLook.Text, TextAnchor.UpperLeft);
        var row = DeckLook.At(parent, "Buttons", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(260, 26));
        row.pivot = new Vector2(0.5f, 0);
        buttons = row.GameObject;
        select = DeckLook.Button(row.Transform, "Select", new Vector2(120, 26), DeckLook.Accent, 11, out var st, DeckLook.AccentText);
        // Offsets of -66 and 66 are 132 apart, which leaves a gap of 12 between two buttons 120
        // wide.
        select.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(-66, 0);
        selectButtonText = st;
        upgrade = DeckLook.Button(row.Transform, "Upgrade", new Vector2(120, 26), DeckLook.Tab, 11, out var ut);
        upgrade.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(66, 0);
        upgradeText = ut;
        select.onClick.AddListener(Select);
        upgrade.onClick.AddListener(Upgrade);
    }

    /// <summary>
    /// Fills the page before the window opens, so it never appears with the previous card's texts.
    /// </summary>
    public void Open(SkillCardView card)
    {
        currentSkillCardView = card;
        Show();
        base.Open();
    }

    /// <summary>Writes what the page shows for the remembered card, in the chosen language.</summary>
    public void Show()
    {
        var skill = currentSkillCardView?.activeSkill;
        // Without a card or persisted values nothing is written, and the page keeps what it showed
        // before.
        if (skill is null || !skill.IsInited) return;
        buttons?.SetActive(skill.level.Value > 0);
        if (icon is not null) icon.sprite = skill.icon;
        if (skillName is not null) skillName.text = skill.Title;
        // The array alternates placeholder names and values: at level 2 it is "level", "2", and
        // the localized text decides where the number stands.
        if (level is not null) level.text = StringUtils.Replace(DeckLook.L("deck_level"), ["level", skill.level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (duplicates is not null)
        {
            duplicates.text = skill.level.Value > 0
                ? StringUtils.Replace(DeckLook.L("deck_duplicates"), ["have", skill.duplicates.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), "need", skill.requiredOnLevelUp.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                : DeckLook.L("deck_not_learnt");
        }
        if (description is not null) description.text = skill.Description;
        // Equipping and unequipping share one button and one event; only this caption differs, so
        // the subscriber has to look at isEquiped itself.
        if (selectButtonText is not null) selectButtonText.text = DeckLook.L(skill.isEquiped.Value ? "skill_unequip" : "skill_equip");
        if (upgradeText is not null) upgradeText.text = DeckLook.L("skill_upgrade");
        // With 2 duplicates of 3 needed the button is off, and with 3 it is on.
        if (upgrade is not null) upgrade.interactable = skill.CanLevelUp();
    }

    public void Select()
    {
        // Read before Close, so subscribers get the card that was on the page even if closing
        // leads to another one being set.
        var card = currentSkillCardView;
        Close();
        if (card is not null) onSelect(card);
    }

    /// <summary>Levels the skill up when it has the duplicates; the page then shows the new level.</summary>
    public void Upgrade()
    {
        // The result is ignored because Show is right in both cases. With 5 duplicates and 3
        // needed, 2 remain, the level rises by one, and Show reads the new requirement to decide
        // whether the button stays usable.
        currentSkillCardView?.activeSkill?.TryUpgrade();
        Show();
    }
}
