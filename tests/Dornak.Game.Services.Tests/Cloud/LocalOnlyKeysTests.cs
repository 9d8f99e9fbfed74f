/*
 * Boots the game, changes the language and compares the keys in its preference store with the key
 * lists of CloudVariables. The first list of keys must be present in the store and absent from the
 * cloud lists. The second repeats the first and adds keys that are checked for absence alone,
 * because this run need not have written them. The closing check on the music key proves that the
 * string list is not simply empty.
 */
using Dornak.Features.Impressions;
using Dornak.Features.Locations;
using Dornak.Features.Localization;
using Dornak.Features.Settings;
using Dornak.Features.SlotBreak.Scripts;
using Dornak.Features.Sound;
using Dornak.Features.Store;
using Dornak.Platform;
using Korvel.CloudSaves;

namespace Dornak.Game.Tests.Cloud;

/// <summary>The marks and records of this installation are kept on the device and never join the cloud copy.</summary>
public sealed class LocalOnlyKeysTests
{
    [Fact]
    public void After_a_first_boot_the_installations_own_keys_are_stored_but_never_declared_for_the_cloud()
    {
        using var game = new BootedGame("local-only-keys").Boot();
        game.RunFrames(120);
        LocalizationDataTable.SetLanguage(SystemLanguage.German);
        game.RunFrames(2);

        string[] stored =
        [
            LevelLoader.FirstLoadKey, SoundManager.BgMusicKey, SlotBreakBehaviour.ImmunityKey, SlotBreakBehaviour.ImmunityDateKey,
            ImpressionAchivements.FirstOpenKey, LocalizationDataTable.LanguagePreference, NicknameAndGenderSettings.HasNicknameKey,
            nameof(LoadPhase.SubsystemRegistration), nameof(LoadPhase.AfterSceneLoad),
        ];
        foreach (var key in stored) Assert.True(game.Store.HasKey(key), key + " is not stored");
        string[] local =
        [
            .. stored, SettingsWindow.AbTestInitedKey, SettingsWindow.PlayerSetKey, SampleIAPManager.GrantedKey,
            "Lootbox_Common_Counter", "Lootbox_Rare_Counter", "Lootbox_Epic_Counter", "impressionAchivement_0",
        ];
        foreach (var key in local)
        {
            // The key is looked up in all three typed lists, so a declaration under an unexpected
            // type is caught too.
            Assert.DoesNotContain(key, CloudVariables.DeclaredInts);
            Assert.DoesNotContain(key, CloudVariables.DeclaredFloats);
            Assert.DoesNotContain(key, CloudVariables.DeclaredStrings);
        }
        // A key the code declares elsewhere still travels.
        Assert.Contains(SettingsWindow.MusicKey, CloudVariables.DeclaredStrings);
    }
}
