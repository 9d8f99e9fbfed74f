using Dornak.Features.Localization;
using Dornak.Platform;

namespace Dornak.Game.Tests.Playtest2;

/// <summary>
/// A test that boots the game in one language: afterwards the game is closed and the localization table forgets the
/// language it cached, so the next test's boot reads the player's language again.
/// </summary>
public abstract class LanguageBootTest : IDisposable
{
    protected BootedGame? _game;

    public void Dispose()
    {
        LocalizationDataTable.cacheLanguage = SystemLanguage.Unknown;
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
