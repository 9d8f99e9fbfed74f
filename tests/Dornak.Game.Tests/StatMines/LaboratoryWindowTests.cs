/*
 * Checks that the laboratory window draws a row for each stat modifier in the building's
 * configuration, and that pressing a row spends stars and raises that bonus. The constructor
 * builds a world with a hero, a facade, a laboratory of four bonuses and a hand-made window, then
 * runs one frame so they are ready before a test opens the window. xUnit makes a new instance for
 * each test, so wallet and levels start afresh, and Dispose tears the world down.
 */
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Buildings;
using Dornak.Features.UI;
using Dornak.Features.Utils;
using Dornak.Features.WarMachines;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.StatMines;

/// <summary>The laboratory window on a small world: one row per bonus, reused, greyed by the stars left.</summary>
public sealed class LaboratoryWindowTests : IDisposable
{
    private readonly WalletWorld _w = new();
    private readonly LaboratoryBuilding _lab;
    private readonly LaboratoryWindow _window;

    public LaboratoryWindowTests()
    {
        _w.AddHero();
        _w.AddFacade();
        new GameObject("Stages").AddComponent<StartLevelWindow>();
        var go = new GameObject("Laboratory");
        // The object stays inactive until its data and stat list are filled, so the component
        // wakes with its configuration in place. List order is row order: index 0 is Attack, index
        // 1 is Health.
        go.SetActive(false);
        _lab = go.AddComponent<LaboratoryBuilding>();
        _lab.buildingData = new BuildingData { name = "Laboratory" };
        foreach (var t in new[] { StatType.Attack, StatType.Health, StatType.Regen, StatType.AttackSpeed })
            _lab.config.stats.Add(new StatModifier(t.ToString(), t, 0f, StatModType.Flat));
        go.SetActive(true);
        _window = Window();
        _w.T.Frame();
    }

    public void Dispose() => _w.Dispose();

    private static Text Label(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<Text>();
    }

    private static LaboratoryWindow Window()
    {
        var go = new GameObject("LaboratoryWindow");
        go.AddComponent<RectTransform>();
        go.AddComponent<CanvasGroup>();
        go.SetActive(false);
        var window = go.AddComponent<LaboratoryWindow>();
        var template = new GameObject("Row");
        template.SetActive(false);
        template.AddComponent<RectTransform>();
        var row = template.AddComponent<LaboratoryElementView>();
        row.upgradeButton = template.AddComponent<Button>();
        row.valueText = Label(template.Transform, "Value");
        row.levelText = Label(template.Transform, "Level");
        row.costText = Label(template.Transform, "Cost");
        window.elementTemplate = row;
        go.SetActive(true);
        return window;
    }

    [Fact]
    public void Rows_show_value_level_and_price_and_a_second_opening_reuses_them()
    {
        _window.Open();
        var rows = _window.views.ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal("+0 <color=green>(1.4)</color>", rows[0].valueText!.text);
        Assert.Equal("0", rows[0].levelText!.text);
        // The first level costs 5 stars, the price the upgrade test below counts on.
        Assert.Contains("5", rows[0].costText!.text);
        _window.Close();
        _window.Open();
        Assert.Equal(rows, _window.views);
    }

    /// <summary>
    /// Nine stars pay for any one first level at 5, but not for two. After the press 9 - 5 = 4
    /// remain, which is below the price of each row, the upgraded one included.
    /// </summary>
    [Fact]
    public void An_upgrade_that_leaves_too_few_stars_greys_every_other_row_and_a_tap_on_a_grey_row_changes_nothing()
    {
        _w.Wallet.Add(ResourceType.Star, 9, "Test");
        _window.Open();
        Assert.All(_window.views, v => Assert.True(v.upgradeButton!.interactable));

        _window.views[1].upgradeButton!.onClick.Invoke();

        Assert.Equal(1, _lab.elements[1].Level);
        Assert.Equal(4f, _w.Wallet[ResourceType.Star]);
        Assert.All(_window.views, v => Assert.False(v.upgradeButton!.interactable));
        Assert.Equal("1", _window.views[1].levelText!.text);

        // Calling OnClick directly goes past the button's interactable flag, so the refusal has to
        // come from the upgrade's own check of the wallet.
        _window.views[0].OnClick();
        Assert.Equal(0, _lab.elements[0].Level);
        Assert.Equal(4f, _w.Wallet[ResourceType.Star]);
    }
}
