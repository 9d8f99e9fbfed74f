/*
 * Runs the training base together with its window, its HUD button and the upgrade rows, and tests
 * the shared row for mines and garages as well. The helpers build the game objects by hand; the
 * base and the window are filled while inactive and only then switched on. A frame has to pass
 * before the base, the rows and the button are connected, so tests of the whole set call Frame
 * before they look at anything. Prices are paid in wood, and training levels are stored under the
 * name of their stat.
 */
using System.Globalization;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;
using Dornak.Features.Localization;
using TrainingBalance = Dornak.Features.Utils.Balance.Balance.TrainingBase;

namespace Dornak.Game.Tests.Training;

/// <summary>The training base, its window rows, its HUD badge, and the shared upgrade row on a small world.</summary>
public sealed class TrainingBaseTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly Player _hero;

    public TrainingBaseTests()
    {
        _hero = _w.AddHero();
        _w.AddFacade();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Adds to the balance; a negative amount takes wood away.
    /// </summary>
    private void Wood(float amount) => _w.Wallet.GetResource(ResourceType.Wood).ChangeAmount(amount, "Test");

    private static TrainingBase Base(bool built)
    {
        var go = new GameObject("TrainingBase");
        // The object stays inactive until its data and price are set, so the component does not
        // start up without them.
        go.SetActive(false);
        var b = go.AddComponent<TrainingBase>();
        b.buildingData = new BuildingData { name = "TrainingBase" };
        b.handCost[ResourceType.Gold] = 10;
        go.SetActive(true);
        // Marks the base as built directly, without paying its 10 gold.
        if (built) b.isBuilded.Value = true;
        return b;
    }

    private static UpgradableStatModifierView Row(out StyleContext style, out Button button)
    {
        var go = new GameObject("Row");
        go.AddComponent<RectTransform>();
        var view = go.AddComponent<UpgradableStatModifierView>();
        style = go.AddComponent<StyleContext>();
        // These are the names under which the row publishes its texts; the tests read them back to
        // see what a player would see.
        foreach (var v in new[] { "name", "level", "button", "description", "level_modifier" }) style.DeclareVariable(v);
        view.styleContext = style;
        button = go.AddComponent<Button>();
        view.upgradeButton = button;
        var cost = new GameObject("Cost");
        cost.Transform.SetParent(go.Transform, false);
        view.costView = cost.AddComponent<Text>();
        var next = new GameObject("Next");
        next.Transform.SetParent(go.Transform, false);
        view.nextAmount = next.AddComponent<Text>();
        return view;
    }

    private static BaseWindow Window()
    {
        var go = new GameObject("BaseWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        var window = go.AddComponent<BaseWindow>();
        var template = new GameObject("Row template");
        // The template stays inactive, as it serves only as the pattern for the window's rows.
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var rowView = template.AddComponent<UpgradableStatModifierView>();
        rowView.upgradeButton = template.AddComponent<Button>();
        window.upgradeTemplate = rowView;
        go.SetActive(true);
        return window;
    }

    private static TrainingBaseButton HudButton()
    {
        var go = new GameObject("TrainingBaseButton");
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(go.Transform, false);
        // The badge starts hidden, so a visible one in a test was switched on by the button.
        badge.SetActive(false);
        var button = go.AddComponent<TrainingBaseButton>();
        button.notify = badge;
        return button;
    }

    [Fact]
    public void The_ten_trainings_stand_in_order_on_the_hero_with_their_saved_levels()
    {
        // The level must be in the store before the base is made, as the base takes its levels
        // from there.
        _w.T.Store.SetInt("Health", 3);
        var b = Base(built: true);
        Window();
        HudButton();
        _w.T.Frame();

        // Compared as a sequence: the order of the trainings is also the order of the window's
        // rows.
        Assert.Equal(
            [StatType.Attack, StatType.Health, StatType.Speed, StatType.AttackSpeed, StatType.Regen,
             StatType.Splash, StatType.Crit, StatType.CritMult, StatType.LifeSteal, StatType.Defense],
            b.statModifiers.Keys);
        foreach (var (type, mod) in b.statModifiers)
        {
            Assert.Equal(type.ToString(), mod.name);
            Assert.Equal("Training", mod.SourceName);
            Assert.Equal(StatModType.Flat, mod.type);
            Assert.False(mod.IsMaxLevel());
            Assert.Contains(mod, _hero.PlayerStats[type]!.StatModifiers);
            var level = type == StatType.Health ? 3 : 0;
            // The expected figures come from the balance functions themselves, so this checks that
            // each stat is connected to its own value and price at its saved level, not the
            // numbers as such.
            Assert.Equal(TrainingBalance.GetValue(type, level), mod.value);
            Assert.Equal(TrainingBalance.GetCost(level, type)[ResourceType.Wood], mod.cost![ResourceType.Wood]);
        }
    }

    [Fact]
    public void A_training_row_press_pays_raises_Upgraded_once_and_reports_once_and_the_stat_follows()
    {
        var b = Base(built: true);
        var window = Window();
        HudButton();
        _w.T.Frame();
        var attack = b.statModifiers[StatType.Attack];
        // Attack is the first training, so its row is the first view.
        var row = window.views[0];
        Assert.Same(attack, row.data);
        Assert.Equal(10, window.views.Count);
        var before = _hero.PlayerStats[StatType.Attack]!.Value;
        var raised = 0;
        // Kept in a variable so that the same delegate can be removed again. The event is static,
        // and a handler left behind would outlive this test.
        Action count = () => raised++;
        UpgradableStatModifierView.Upgraded += count;
        try
        {
            // Exactly the price of the first Attack level, so the wallet ends at zero.
            Wood(15);
            row.upgradeButton!.onClick.Invoke();
        }
        finally { UpgradableStatModifierView.Upgraded -= count; }

        Assert.Equal(1, raised);
        Assert.Equal(1, attack.level.Value);
        Assert.Equal(0, _w.Wallet[ResourceType.Wood]);
        Assert.Equal(before + 1, _hero.PlayerStats[StatType.Attack]!.Value);
        // Single also fails if the purchase is reported twice.
        var e = Assert.Single(_w.EventsNamed("PlayerBehaviour"));
        Assert.Equal(1, (int)e.Data!["UpgradeStat"]!["Attack"]!);
        Assert.Equal(1, _w.T.Store.GetInt("Attack", 0));
    }

    [Theory]
    [InlineData(false, "PlayerBehaviour")]
    [InlineData(true, "WarMachines")]
    public void Mine_and_garage_rows_report_but_never_raise_Upgraded(bool garage, string eventName)
    {
        // The value equals the level and each level costs 5 wood; the second upgrade is worth
        // twice its level.
        var main = new UpgradableStatModifier("MineA", StatType.MineIncome, l => l, _ => new Cost(ResourceType.Wood, 5), StatModType.Flat, true, null);
        var relative = new UpgradableStatModifier("MineB", StatType.MineCapacity, l => 2 * l, _ => new Cost(ResourceType.Wood, 5), StatModType.Flat, true, null);
        // Value and price are worked out before a row is given the upgrade to show.
        main.UpdateValue();
        relative.UpdateValue();
        var row = Row(out _, out var button);
        // The same row has two ways in: the garage one takes a single upgrade, the mine one also a
        // list of relatives that rise with the main upgrade.
        if (garage) row.InitWarMachines(main, true);
        else row.Init(_hero.PlayerStats[StatType.Attack]!, main, [relative]);
        var raised = 0;
        Action count = () => raised++;
        UpgradableStatModifierView.Upgraded += count;
        try
        {
            Wood(10);
            button.onClick.Invoke();
        }
        finally { UpgradableStatModifierView.Upgraded -= count; }

        // Only a training row raises the shared event; these two kinds just send their report.
        Assert.Equal(0, raised);
        Assert.Equal(1, main.level.Value);
        // Relatives belong to the mine rows alone; the garage row buys its own upgrade only.
        Assert.Equal(garage ? 0 : 1, relative.level.Value);
        var e = Assert.Single(_w.EventsNamed(eventName));
        Assert.Equal(1, (int)e.Data!["UpgradeStat"]!["MineIncome"]!);
    }

    /// <summary>
    /// Reads the table from the game's own content folder, so a gap in the real translations fails
    /// the test.
    /// </summary>
    private static List<LocalizationDefComponent> ShippedRows() => LocalizationDataTable.Read(
        new StringReader(File.ReadAllText(Path.Combine(ContentPaths.Resolve(null), "tables", "Localization.csv"))));

    [Fact]
    public void Every_stat_has_a_name_in_every_language()
    {
        // A key that occurs twice makes ToDictionary throw, so duplicates fail here too.
        var rows = ShippedRows().ToDictionary(r => r.key);
        // A stat counts as missing if it has no row at all or if any of the seven languages is
        // blank.
        var missing = Enum.GetValues<StatType>().Where(t => !rows.TryGetValue(StatView.NameKey(t), out var row)
            || new[] { row.english, row.russian, row.dutch, row.french, row.japanese, row.korean, row.spanish }.Any(string.IsNullOrWhiteSpace));
        Assert.Empty(missing);
    }

    [Fact]
    public void A_row_at_its_maximum_shows_MAX_no_price_and_Max_and_below_it_the_next_value_and_Upgrade()
    {
        // Worth twice its level and capped at level 2: at level 0 the row offers 2 * 1 = 2 as the
        // next value, hence "2 %" and "0 % > 2 %".
        var up = new UpgradableStatModifier("Capped", StatType.Attack, l => 2 * l, l => new Cost(ResourceType.Wood, 10 + l), StatModType.Flat, true, null)
        {
            maxLevel = 2,
            suffix = "%",
        };
        up.UpdateValue();
        var row = Row(out var style, out _);
        row.Init(up);
        Assert.Equal("2 %", row.nextAmount!.text);
        Assert.Equal("Upgrade", style.GetVariable("button"));
        Assert.Equal("0/2", style.GetVariable("level"));
        Assert.Equal("0 % > <color=green>2 %</color>", style.GetVariable("description"));
        Assert.NotEqual("", row.costView!.text);

        up.level.Value = 2;
        up.UpdateValue(); // the row follows its upgrade
        Assert.Equal("MAX", row.nextAmount.text);
        Assert.Equal("", row.costView.text);
        Assert.Equal("Max", style.GetVariable("button"));
        Assert.Equal("2/2", style.GetVariable("level"));

        // The infinity text takes the place of the usual description even for an upgrade at its
        // maximum.
        row.infinity = true;
        row.RefreshView();
        Assert.Equal(UpgradableStatModifierView.InfinityDescription, style.GetVariable("description"));
    }

    [Fact]
    public void A_row_hidden_follows_no_upgrade_and_shown_again_follows_it_once_more()
    {
        var up = new UpgradableStatModifier("Shown", StatType.Attack, l => l, l => new Cost(ResourceType.Wood, 10 + l), StatModType.Flat, true, null);
        up.UpdateValue();
        var row = Row(out var style, out _);
        row.Init(up);
        Assert.Equal("0", style.GetVariable("level"));

        row.GameObject.SetActive(false);
        // Raised while the row is hidden: the text stays at "0" and catches up only when the row
        // is shown.
        up.level.Value = 1;
        up.UpdateValue();
        Assert.Equal("0", style.GetVariable("level")); // hidden: nothing done for it
        row.GameObject.SetActive(true);
        Assert.Equal("1", style.GetVariable("level")); // shown: where it stands now
        up.level.Value = 2;
        up.UpdateValue();
        Assert.Equal("2", style.GetVariable("level"));
        // A second round shows that the row starts following again each time it is shown, not just
        // the first time.
        row.GameObject.SetActive(false);
        row.GameObject.SetActive(true);
        up.level.Value = 3;
        up.UpdateValue();
        Assert.Equal("3", style.GetVariable("level")); // and again after a second hide and show
    }

    /// <summary>
    /// The cases fit a count that skips zeros and the comma but includes the point. "1.2" uses its
    /// three on 1, the point and 2, and "0.012" likewise, while "1,23" and "0,0123" have room for a
    /// third digit. "100.5" comes out whole because its two zeros are free.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.23456f, "1.2")]
    [InlineData("en-US", 0.0123456f, "0.012")]
    [InlineData("en-US", 100.5f, "100.5")]
    [InlineData("en-US", 1000f, "1000")]
    [InlineData("de-DE", 1.23456f, "1,23")]
    [InlineData("de-DE", 0.0123456f, "0,0123")]
    [InlineData("de-DE", 100.5f, "100,5")]
    public void MakeShort_keeps_three_counted_characters_in_the_device_culture(string culture, float value, string expected)
    {
        // The current culture applies to whatever runs on this thread, so it is put back even when
        // the assertion fails.
        var was = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, UpgradableStatModifierView.MakeShort(value));
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void The_badge_follows_the_cheapest_wood_price_and_the_button_waits_for_the_base()
    {
        var b = Base(built: false);
        b.unlockBuildingName = "";
        Window();
        var button = HudButton();
        _w.T.Frame();
        var badge = button.notify!;
        Assert.True(button.GameObject.ActiveSelf); // a base without predecessor is available at once
        Assert.False(badge.ActiveSelf);

        // One short of the price. No frame runs between these steps, so the badge must react to
        // the wallet's change itself.
        Wood(14);
        Assert.False(badge.ActiveSelf);
        Wood(1); // the cheapest first level (attack, health) costs 15
        Assert.True(badge.ActiveSelf);
        // The badge also goes out again when the wood is spent.
        Wood(-15);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void A_base_not_yet_available_hides_its_button_until_the_base_itself_is_built()
    {
        var go = new GameObject("Hut");
        go.SetActive(false);
        var hut = go.AddComponent<OpenWindowHouse>();
        hut.buildingData = new BuildingData { name = "Hut" };
        hut.handCost[ResourceType.Gold] = 1;
        go.SetActive(true);
        var bgo = new GameObject("TrainingBase");
        bgo.SetActive(false);
        var b = bgo.AddComponent<TrainingBase>();
        b.buildingData = new BuildingData { name = "TrainingBase" };
        b.handCost[ResourceType.Gold] = 1;
        // Ties the base to the hut: it becomes available only once the hut is built.
        b.unlockBuildingName = "Hut";
        bgo.SetActive(true);
        Window();
        var button = HudButton();
        _w.T.Frame();
        Assert.False(button.GameObject.ActiveSelf);

        // One gold for the hut and one for the base.
        _w.Wallet.GetResource(ResourceType.Gold).ChangeAmount(2, "Test");
        Assert.True(hut.TryUpgrade());
        Assert.False(button.GameObject.ActiveSelf); // available now, but not yet built
        Assert.True(b.TryUpgrade());
        Assert.True(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_hud_button_is_a_content_error_naming_it_and_the_base_still_works()
    {
        // No HUD button is made in this test, which is the missing content.
        var b = Base(built: true);
        Window();
        _w.T.Frame();
        // The fault is recorded on the engine and not thrown, so the frame above runs to its end.
        var fault = Engine.Current.ContentError;
        Assert.NotNull(fault);
        // The error names the object that needs the button and, as the field, the type that was
        // not found.
        Assert.Equal((b.GameObject.Name, nameof(TrainingBaseButton)), (fault.ObjectPath, fault.Field));
        // The trainings still have their prices and values, so the missing button did not stop the
        // base from being set up.
        Assert.All(b.statModifiers.Values, m => Assert.NotNull(m.cost));
        Assert.Equal(TrainingBalance.GetValue(StatType.Regen, 0), b.statModifiers[StatType.Regen].value);
    }

    [Fact]
    public void A_hud_button_made_after_the_base_is_found_before_either_first_frame()
    {
        var b = Base(built: true);
        Window();
        var button = HudButton(); // later in the scene: the base's first frame runs first
        _w.T.Frame();
        // Wood arrives after a single frame, so the button must already be connected to the
        // trainings by then.
        Wood(15);
        Assert.True(button.notify!.ActiveSelf);
        Assert.NotEmpty(button.modifiers[ResourceType.Wood]);
        // All ten trainings are priced in wood, so they are all listed under that one resource.
        Assert.Equal(10, button.modifiers[ResourceType.Wood].Count);
    }
}
