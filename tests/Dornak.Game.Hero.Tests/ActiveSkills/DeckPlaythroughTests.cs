using Dornak.Features.Game;
using Dornak.Features.Hero;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Skills.Source;
using Dornak.Features.UI.Scripts;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.ActiveSkills;

/// <summary>
/// The shipped game, booted headless and played with the mouse and the keys: the skill deck opened from the
/// HUD's "More" menu, books read into the learning slots, skills equipped and swapped, and the HUD button firing.
/// </summary>
public sealed class DeckPlaythroughTests : IDisposable
{
    private readonly BootedGame _game = new("skill-deck", seed: 35);
    private Engine Engine => _game.Engine;
    private InputState Input => InputState.Of(Engine);
    private ManualClock Clock => (ManualClock)Engine.Clock;
    private static DeckWindow Deck => Service<DeckWindow>.Get()!;
    private static SkillPage Page => Service<SkillPage>.Get()!;
    private static SkillsCanvas Hud => Service<SkillsCanvas>.Get()!;
    private static NoticeWindow Notice => Service<NoticeWindow>.Get()!;
    private T Skill<T>(string asset) where T : AActiveSkill => ContentDatabase.For(Engine).GetAsset<T>(asset);

    public DeckPlaythroughTests() => _game.Named().BootUntil(_game.HomeLoaded, 600);

    public void Dispose()
    {
        LocalizationDataTable.SetLanguage(SystemLanguage.English);
        _game.Dispose();
    }

    private void Click(Component c) => _game.Click(c, 30);

    private void Press(Key key) => _game.Press(key, 5);

    private void Console(string action) => Assert.True(DebugConsole.Of(Engine).Run(action), action);

    /// <summary>The clock check answered: learning may advance.</summary>
    private static void Validate() => Service<GameData>.Get()!.isValidated.Value = true;

    private void OpenDeckFromHud()
    {
        Click(GameObject.FindObjectsOfType<HudMenuButton>().Single());
        var menu = Service<HudMenuWindow>.Get()!;
        Assert.True(menu.IsVisible);
        Click(menu.rows.Single(r => r.entry.Id == DeckWindow.MenuId).button);
        Assert.True(Deck.IsVisible);
    }

    private BooksView Book(AActiveSkill skill) => Deck.booksViews.Single(b => ReferenceEquals(b.activeSkill, skill));
    private SkillCardView Card(AActiveSkill skill) => Deck.skillCardViews.Single(c => ReferenceEquals(c.activeSkill, skill));

    /// <summary>Lets the wall clock run on a tick at a time until the learning of <paramref name="skill"/> ends.</summary>
    private void LearnThrough(AActiveSkill skill)
    {
        for (var i = 0; i < 20 && skill.isReading.Value; i++)
        {
            Clock.AdvanceSeconds(skill.tickDuration);
            Engine.RunFrames(2);
        }
        Assert.False(skill.isReading.Value);
    }

    private void EquipFromPage(AActiveSkill skill)
    {
        Click(Card(skill));
        Assert.True(Page.IsVisible);
        Assert.Equal(skill.isEquiped.Value ? "UNEQUIP" : "EQUIP", Page.selectButtonText!.text);
        Click(Page.select!);
    }

    [Fact]
    public void A_book_read_in_the_deck_is_learnt_equipped_swapped_in_and_fired_from_its_hud_button()
    {
        Validate();
        var heal = Skill<HealSkill>("HealSkill");
        var tide = Skill<TideBringer>("TideSkill");
        var turret = Skill<TurretSkill>("TurretSkill");
        Console("Learn Heal");
        Console("Learn Tide");
        Console("Give Turret book");

        OpenDeckFromHud();
        Assert.True(Deck.libraryObject!.ActiveSelf);
        Click(Book(turret));
        Assert.True(turret.isReading.Value);
        Assert.Equal(0, turret.books.Value);
        var slot = Deck.learnSockets[0];
        Assert.True(slot.isUsed);
        var view = slot.skillCardView!;
        Assert.Equal("1/" + turret.ticksToLearn, view.totalProgressText!.text);
        Assert.True(Card(turret).IsGrey);

        LearnThrough(turret);
        Engine.RunFrames(1);
        Assert.Equal(1, turret.level.Value);
        // The learning is over: its slot takes the next one.
        Assert.False(slot.isUsed);
        Assert.False(view.IsAlive);
        Assert.Same(Deck.openedSkills!.Transform, Card(turret).Transform.Parent);
        Assert.False(Card(turret).IsGrey);

        Click(Deck.collectionButton!);
        Assert.True(Deck.collectionObject!.ActiveSelf);
        EquipFromPage(heal);
        EquipFromPage(tide);
        Assert.Equal((true, 0, true, 1), (heal.isEquiped.Value, heal.index.Value, tide.isEquiped.Value, tide.index.Value));
        Assert.Same(heal, Hud.View(0)!.activeSkill);
        Assert.Same(tide, Hud.View(1)!.activeSkill);

        // Both open sockets are taken (the third is locked): the turret waits for a swap, and the heal's card gives its place.
        EquipFromPage(turret);
        Assert.Same(Card(turret), Deck.viewToSwap);
        Assert.True(Card(heal).isSwap);
        Assert.False(Deck.sockets[2].isUsed);
        Click(Card(heal));
        Assert.Null(Deck.viewToSwap);
        Assert.Equal((true, 0, false), (turret.isEquiped.Value, turret.index.Value, heal.isEquiped.Value));
        Assert.Same(Card(turret), Deck.sockets[0].skillCardView);
        Assert.Same(Deck.openedSkills!.Transform, Card(heal).Transform.Parent);
        Assert.False(Card(heal).isSwap);
        Assert.Same(turret, Hud.View(0)!.activeSkill);

        // Back on the island, key 1 fires what sits in the first socket: a turret in front of the hero.
        Press(Key.Escape);
        Assert.False(Deck.IsVisible);
        Press(Key.Alpha1);
        var placed = GameObject.FindObjectsOfType<Turret>().Where(t => t.GameObject.ActiveInHierarchy).ToList();
        Assert.Single(placed);
        Assert.True(turret.onCoolDown);
        Assert.True(Hud.View(0)!.countingClock!.fillAmount > 0.9f);
        // A click while it cools down does nothing; the cooldown runs on the HUD, and once it is over a click places another.
        Click(Hud.View(0)!);
        Assert.Single(GameObject.FindObjectsOfType<Turret>(), t => t.GameObject.ActiveInHierarchy);
        Engine.RunFrames((int)(turret.cooldown * 60) + 2);
        Assert.False(turret.onCoolDown);
        Assert.Equal(0f, Hud.View(0)!.countingClock!.fillAmount);
        Assert.False(placed[0].IsAlive);
        Click(Hud.View(0)!);
        Assert.Single(GameObject.FindObjectsOfType<Turret>(), t => t.GameObject.ActiveInHierarchy && t.IsAlive);
        Assert.True(turret.onCoolDown);
    }

    [Fact]
    public void Learning_slots_free_up_when_a_learning_ends_or_is_cancelled_and_a_full_house_says_so()
    {
        Validate();
        var heal = Skill<HealSkill>("HealSkill");
        var turret = Skill<TurretSkill>("TurretSkill");
        Console("Give Heal book");
        Console("Give Heal book");
        Console("Give Turret book");
        OpenDeckFromHud();

        Click(Book(heal));
        Assert.True(Deck.learnSockets[0].isUsed);
        Click(Book(heal));
        Assert.True(Notice.IsVisible);
        Assert.Equal(DeckWindow.AlreadyLearningKey, Notice.text);
        Assert.Equal(1, heal.books.Value);
        Press(Key.Escape);

        // The second slot is locked: the turret's book stays unread, and the player is told why.
        Click(Book(turret));
        Assert.True(Notice.IsVisible);
        Assert.Equal(DeckWindow.NoLearnSocketKey, Notice.text);
        Assert.Equal((false, 1), (turret.isReading.Value, turret.books.Value));
        Press(Key.Escape);

        // Cancelling gives the book back and frees the slot for the turret.
        Click(Deck.learnSockets[0].skillCardView!.button!);
        Assert.Equal((false, 2), (heal.isReading.Value, heal.books.Value));
        Assert.False(Deck.learnSockets[0].isUsed);
        Click(Book(turret));
        Assert.True(turret.isReading.Value);
        Assert.Same(turret, Deck.learnSockets[0].skillCardView!.activeSkill);

        // Unlocking the second slot: nothing without the crystals, then the price is paid once.
        var second = Deck.learnSockets[1];
        var crystals = ResourcesData.Of(Service<Player>.Get()!)!.GetResource(ResourceType.Crystal);
        Click(second.unlockButton!);
        Assert.False(second.isUnlocked.Value);
        crystals.ChangeAmount(second.handCost + 5, "Test");
        Click(second.unlockButton!);
        Assert.True(second.isUnlocked.Value);
        Assert.Equal(5f, crystals.GetAmount(), 2);
        Assert.False(second.lockedPanel!.ActiveSelf);
        Click(Book(heal));
        Assert.Same(heal, second.skillCardView!.activeSkill);
    }

    [Fact]
    public void Without_a_confirmed_clock_the_library_is_shut_with_a_hint_and_opens_once_the_clock_is_confirmed()
    {
        Service<GameData>.Get()!.isValidated.Value = false;
        Console("Give Heal book");
        var heal = Skill<HealSkill>("HealSkill");
        OpenDeckFromHud();
        Assert.False(Deck.libraryObject!.ActiveSelf);
        Assert.False(Deck.libraryButton!.interactable);
        Assert.True(Deck.clockHint!.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Contains("clock", Deck.clockHint.text, StringComparison.Ordinal);

        Validate();
        Engine.RunFrames(1);
        Assert.True(Deck.libraryButton.interactable);
        Assert.False(Deck.clockHint.Transform.Parent!.GameObject.ActiveInHierarchy);
        Click(Deck.libraryButton);
        Assert.True(Deck.libraryObject.ActiveSelf);
        Click(Book(heal));
        Engine.RunFrames(1);
        Assert.Equal(1, heal.currentTicks.Value);

        // The code-built captions follow a change of language.
        LocalizationDataTable.SetLanguage(SystemLanguage.Russian);
        Engine.RunFrames(1);
        Assert.Equal("Библиотека", Deck.libraryButton.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("Отмена", Deck.learnSockets[0].skillCardView!.buttonText!.text);
        Assert.Equal("Исцеление", Card(heal).title!.text);
    }
}

/// <summary>The deck at start: the skills saved as equipped come back into their sockets and HUD buttons.</summary>
public sealed class DeckStartTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void A_saved_equip_is_restored_to_its_socket_and_one_without_a_socket_is_dropped(int index, bool restored)
    {
        using var game = new BootedGame("skill-deck-start", seed: 36);
        var prefs = game.Engine.GetModule<IPreferenceStore>()!;
        prefs.SetInt("Heal_level", 1);
        prefs.SetString("Heal_isEquiped", "True");
        prefs.SetInt("Heal_index", index);
        game.Named().BootUntil(game.HomeLoaded, 600);

        var heal = ContentDatabase.For(game.Engine).GetAsset<HealSkill>("HealSkill");
        var deck = Service<DeckWindow>.Get()!;
        var card = deck.skillCardViews.Single(c => ReferenceEquals(c.activeSkill, heal));
        Assert.Equal(restored, heal.isEquiped.Value);
        if (restored)
        {
            Assert.Same(card, deck.sockets[index].skillCardView);
            Assert.Same(heal, Service<SkillsCanvas>.Get()!.View(index)!.activeSkill);
        }
        else
        {
            Assert.All(deck.sockets, s => Assert.False(s.isUsed));
            Assert.Same(deck.openedSkills!.Transform, card.Transform.Parent);
        }
    }
}
