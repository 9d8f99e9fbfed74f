using Dornak.Features.Savables;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>
/// The one running number of crystal spends reported to analytics ("Spends" keys): the shop's listings, the epic
/// lootbox and the crystal slot repair all draw from it, so no two spends of an installation share a number. It
/// travels with cloud saves.
/// </summary>
public static class CrystalSpendCounter
{
    public const string Key = "IAPShopSpendId";

    private sealed class RunStatics
    {
        private SavableInt? _id;
        public SavableInt Id => _id ??= new SavableInt(Key);
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The number the next spend will get.</summary>
    public static int Peek => Statics.Id.Value;

    /// <summary>The number for this spend; the stored value becomes one more.</summary>
    public static int Next()
    {
        var id = Statics.Id.Value;
        Statics.Id.Value = id + 1;
        return id;
    }
}
