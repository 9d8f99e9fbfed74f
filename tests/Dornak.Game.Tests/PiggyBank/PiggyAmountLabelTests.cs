using Dornak.Features.PiggyBank;
using Dornak.Features.Utils;
using Dornak.Game.Tests.Resources;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Game.Tests.PiggyBank;

/// <summary>
/// The HUD's piggy amount grows at every kill that pays gold: from the first, its figure goes into room the label got
/// as the button woke, and it reads as the compact text of the amount.
/// </summary>
public sealed class PiggyAmountLabelTests : IDisposable
{
    private readonly WalletWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(12f)]
    [InlineData(1234.5f)]
    [InlineData(7.25e6f)]
    public void The_first_amount_shown_allocates_nothing(float amount)
    {
        var go = new GameObject("Piggy");
        go.SetActive(false);
        var button = go.AddComponent<PiggyButton>();
        button.amountText = new GameObject("Amount").AddComponent<Text>();
        go.SetActive(true);
        // The runtime's own first formatting of a number of this size, in characters of the test's own.
        Span<char> warm = stackalloc char[64];
        FloatExtension.TryFormatCompact(amount * 1.5f, warm, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        button.UpdateAmount(amount);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(amount.Format(), button.amountText.text);
    }
}
