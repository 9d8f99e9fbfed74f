using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.WarMachines;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// The garage's four slot holders each carry their slot's name under them in the player's language, inside the
/// holder's width and clear of the holder, its neighbours' captions and the Start button.
/// </summary>
public sealed class GarageSlotCaptionsTests : LanguageBootTest
{
    [Theory]
    [InlineData(SystemLanguage.English, "Weapon", "Hull", "Chassis", "Captain")]
    [InlineData(SystemLanguage.Russian, "Оружие", "Корпус", "Шасси", "Капитан")]
    [InlineData(SystemLanguage.German, "Waffe", "Rumpf", "Fahrwerk", "Kapitän")]
    [InlineData(SystemLanguage.French, "Arme", "Coque", "Châssis", "Capitaine")]
    [InlineData(SystemLanguage.Japanese, "武器", "車体", "足回り", "隊長")]
    [InlineData(SystemLanguage.Korean, "무기", "차체", "섀시", "대장")]
    [InlineData(SystemLanguage.Spanish, "Arma", "Casco", "Chasis", "Capitán")]
    public void Each_holder_is_named_under_it_in_the_language(SystemLanguage language, string weapon, string carcass, string chassis, string captain)
    {
        var game = _game = new BootedGame("garage-captions", new BootOptions
        {
            Seed = 3,
            Language = language.ToString(),
            Preferences = store => store.SetInt(DebugConsole.PreferenceKey, 1),
        });
        UiSystem.Of(game.Engine).FontMetrics = TrueTypeMetrics.ForContent(ContentDatabase.For(game.Engine).Root);
        game.BootUntil(game.HomeLoaded, 900);
        game.Console("Garage window", 40);
        var garage = Service<GarageWindow>.Get()!;
        Assert.True(garage.IsVisible);

        var holders = new[] { ("Weapon", weapon), ("Carcass", carcass), ("Chassis", chassis), ("Captain", captain) };
        var captions = new List<Rect>();
        foreach (var (slot, expected) in holders)
        {
            var caption = GameObject.Find(slot + " Caption")!.GetComponent<Text>()!;
            Assert.True(caption.IsActiveAndEnabled, slot);
            Assert.Equal(expected, caption.text);
            var box = caption.GetComponent<RectTransform>()!.ScreenRect;
            var holder = GameObject.Find(slot + " Holder")!.GetComponent<RectTransform>()!.ScreenRect;
            // Under its own holder (screen y grows upwards), centred on it.
            Assert.True(box.yMax <= holder.yMin + 0.5f, $"{slot}'s caption {box} is not under its holder {holder}");
            Assert.InRange(box.center.X, holder.center.X - 1f, holder.center.X + 1f);
            Assert.DoesNotContain(captions, other => Overlap(other, box));
            captions.Add(box);
        }
        var start = GameObject.Find("Start Button")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.DoesNotContain(captions, c => Overlap(c, start));

        // The next vehicle comes with its kit in the holders: each item's level reads as the inventory's slots do, and
        // every text of the garage keeps inside its box.
        game.Console("Next vehicle", 40);
        var levels = GameObject.FindObjectsOfType<TankItemView>().Where(v => v.IsActiveAndEnabled && v.level is { IsActiveAndEnabled: true }).ToList();
        Assert.NotEmpty(levels);
        var format = Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(MachineGauges.LevelKey);
        Assert.All(levels, v => Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, format, v.item!.level.Value), v.level!.text));
        var shown = ShownTexts.Read(t => ShownTexts.Under(t, "GarageWindow"));
        Assert.Contains(shown, s => s.Text.text == weapon);
        var faults = ShownTexts.Faults(shown, language.ToString()).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
}
