// The wallet is the one place that changes amounts: the entries' own change operations (and their saved amount)
// are banned for the rest of the game code, and reached here only.
#pragma warning disable RS0030
using System.Collections;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;

namespace Dornak.Features.Utils;

/// <summary>
/// The wallet: one entry per resource type, registered as the <c>ResourcesData</c> service. Prices and
/// rewards are costs tested against it (<c>&gt;=</c> means affordable) and paid or credited through it.
/// The comparisons look only at the types a cost names; an empty cost satisfies all four.
/// </summary>
public class ResourcesData : Asset, IEnumerable<Resource>
{
    /// <summary>
    /// The one answer to "which wallet": the wallet of <paramref name="hero"/> while it is alive and has one,
    /// else that of the registered hero, else the registered <c>ResourcesData</c> service. Every price, reward,
    /// view and reporter asks here, so a price is never paid from one wallet while a reward goes to another.
    /// </summary>
    public static ResourcesData? Of(Player? hero) =>
        OwnWallet(hero) ?? OwnWallet(Service<Player>.Get()) ?? Service<ResourcesData>.Get();

    /// <summary>The game's wallet now, by the rule of <see cref="Of"/>.</summary>
    public static ResourcesData? Current => Of(null);

    private static ResourcesData? OwnWallet(Player? hero) => hero is { IsAlive: true } ? hero.resourcesData : null;

    /// <summary>Icon (sprite name) of each resource type, authored with the asset.</summary>
    public sealed class ResourceIcons : SerializedMap<ResourceType, string> { }

    /// <summary>The entries by type; rebuilt at start-up by the resources initializer.</summary>
    public sealed class Resources : SerializedMap<ResourceType, Resource> { }

    [Authored] public ResourceIcons icons = new();
    public Resources resources = new();
    /// <summary>The ground pickup that resource drops spawn.</summary>
    [Authored] public Template? lootTemplate;

    /// <summary>Raised by <see cref="Sub"/> once per spent entry, with the positive amount, before the amount changes.</summary>
    public static event Action<ResourceType, float>? OnResourceSpend
    {
        add => Statics.OnResourceSpend += value;
        remove => Statics.OnResourceSpend -= value;
    }

    /// <summary>What this type keeps for a run, one per engine.</summary>
    private sealed class RunStatics
    {
        public Action<ResourceType, float>? OnResourceSpend;
    }

    private static RunStatics Statics => EngineState<RunStatics>.Current;

    /// <summary>The entry of a type; every type has one once the initializer ran.</summary>
    public Resource GetResource(ResourceType type) =>
        resources.TryGetValue(type, out var r) ? r : throw new KeyNotFoundException($"The wallet has no entry for {type}: the resources initializer has not run");

    /// <summary>Puts the entry under its type, replacing an existing one.</summary>
    public void SetResource(Resource resource) => resources[resource.GetType()] = resource;

    public string GetIcon(ResourceType type) => icons.TryGetValue(type, out var icon) ? icon : type.ToString();

    /// <summary>The amount held of a type.</summary>
    public float this[ResourceType type] => GetResource(type).GetAmount();

    /// <summary>Can afford: every entry of the cost is at most the amount held.</summary>
    public static bool operator >=(ResourcesData w, Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (!(amount <= w[type])) return false;
        return true;
    }

    /// <summary>Every entry of the cost is at least the amount held.</summary>
    public static bool operator <=(ResourcesData w, Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (!(amount >= w[type])) return false;
        return true;
    }

    /// <summary>Every entry of the cost is below the amount held.</summary>
    public static bool operator >(ResourcesData w, Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (!(amount < w[type])) return false;
        return true;
    }

    /// <summary>Every entry of the cost is above the amount held.</summary>
    public static bool operator <(ResourcesData w, Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (!(amount > w[type])) return false;
        return true;
    }

    /// <summary>Credits every entry of the cost, in the cost's order.</summary>
    public ResourcesData Add(Cost b, string? sourceInfo)
    {
        foreach (var (type, amount) in b.resources) GetResource(type).ChangeAmount(amount, sourceInfo);
        return this;
    }

    /// <summary>
    /// Spends every entry of the cost, in order: the spend event, then the change. Paying a price the wallet
    /// cannot afford is a programming error (features test with <c>&gt;=</c> or <see cref="Cost.IsCanWaste"/> first):
    /// it throws and leaves the wallet untouched instead of driving amounts below zero.
    /// </summary>
    public ResourcesData Sub(Cost b, string? sourceInfo)
    {
        if (!(this >= b))
            throw new InvalidOperationException($"The wallet cannot pay {Describe(b)} ({sourceInfo}): test the price with >= before paying it");
        foreach (var (type, amount) in b.resources)
        {
            Statics.OnResourceSpend?.Invoke(type, amount);
            GetResource(type).ChangeAmount(-amount, sourceInfo);
        }
        return this;
    }

    /// <summary>
    /// Changes one type by <paramref name="amount"/> (negative to take it back): the entry's change, with no spend
    /// event and no bound. For credits of one resource, and for the few prices that were never counted as spends.
    /// </summary>
    public ResourcesData Add(ResourceType type, float amount, string? sourceInfo)
    {
        GetResource(type).ChangeAmount(amount, sourceInfo);
        return this;
    }

    /// <summary>Raises one type to <paramref name="least"/> when it holds less; a holding at or above it is left alone.</summary>
    public ResourcesData TopUp(ResourceType type, float least, string? sourceInfo)
    {
        var r = GetResource(type);
        var held = r.GetAmount();
        if (held < least) r.ChangeAmount(least - held, sourceInfo);
        return this;
    }

    /// <summary>Pays the price with <see cref="Sub"/> when the wallet covers it; otherwise refuses and changes nothing.</summary>
    public Payment TrySub(Cost price, string? sourceInfo)
    {
        if (!(this >= price)) return Payment.Refused(PaymentRefusal.Short);
        Sub(price, sourceInfo);
        return Payment.Done;
    }

    /// <summary>
    /// Takes <paramref name="amount"/> of one type when the wallet holds at least that much, with no spend event
    /// (the lootbox, slot-immunity and scroll prices are not counted as spends); otherwise refuses and changes nothing.
    /// </summary>
    public Payment TryTake(ResourceType type, float amount, string? sourceInfo)
    {
        if (this[type] < amount) return Payment.Refused(PaymentRefusal.Short);
        GetResource(type).ChangeAmount(-amount, sourceInfo);
        return Payment.Done;
    }

    /// <summary>Sets each named amount to the held amount times the cost's amount.</summary>
    public ResourcesData Mul(Cost b, string? sourceInfo)
    {
        foreach (var (type, amount) in b.resources)
        {
            var r = GetResource(type);
            r.SetAmount(r.GetAmount() * amount, sourceInfo);
        }
        return this;
    }

    /// <summary>Sets each named amount to the held amount divided by the cost's amount.</summary>
    public ResourcesData Div(Cost b, string? sourceInfo)
    {
        foreach (var (type, amount) in b.resources)
        {
            var r = GetResource(type);
            r.SetAmount(r.GetAmount() / amount, sourceInfo);
        }
        return this;
    }

    /// <summary>Some entry of the cost is above the amount held.</summary>
    public bool AtLeastOneIsMore(Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (amount > this[type]) return true;
        return false;
    }

    /// <summary>Some entry of the cost is above <paramref name="value"/>.</summary>
    public bool AtLeastOneIsMore(Cost b, float value)
    {
        foreach (var (_, amount) in b.resources)
            if (amount > value) return true;
        return false;
    }

    /// <summary>Some entry of the cost is below the amount held.</summary>
    public bool AtLeastOneIsLess(Cost b)
    {
        foreach (var (type, amount) in b.resources)
            if (amount < this[type]) return true;
        return false;
    }

    /// <summary>Some entry of the cost is below <paramref name="value"/>.</summary>
    public bool AtLeastOneIsLess(Cost b, float value)
    {
        foreach (var (_, amount) in b.resources)
            if (amount < value) return true;
        return false;
    }

    public IEnumerator<Resource> GetEnumerator() => resources.Values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static string Describe(Cost b) =>
        string.Join(", ", b.resources.Select(p => p.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p.Key));
}
