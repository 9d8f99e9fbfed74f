using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.CrystalShop;

/// <summary>The crystal shop's events, one set per engine.</summary>
public static class CrystalShopEvents
{
    private sealed class RunStatics
    {
        public Action<ResourceType, float>? OnResourceSpend;
        public Action<SpendCrystallsButton>? OnSpendCristallsButtonPressed;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>A listing spent crystals: the resource and the price paid.</summary>
    public static event Action<ResourceType, float>? OnResourceSpend
    {
        add => Statics.OnResourceSpend += value;
        remove => Statics.OnResourceSpend -= value;
    }

    /// <summary>A listing's button was pressed (after its tap guard); the shop window answers it.</summary>
    public static event Action<SpendCrystallsButton>? OnSpendCristallsButtonPressed
    {
        add => Statics.OnSpendCristallsButtonPressed += value;
        remove => Statics.OnSpendCristallsButtonPressed -= value;
    }

    internal static void RaiseResourceSpend(ResourceType type, float amount) => Statics.OnResourceSpend?.Invoke(type, amount);

    internal static void RaisePressed(SpendCrystallsButton listing) => Statics.OnSpendCristallsButtonPressed?.Invoke(listing);
}
