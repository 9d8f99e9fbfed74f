// The entry owns its saved amount; the rest of the game changes it only through the wallet (ResourcesData).
#pragma warning disable RS0030
using System.Globalization;
using Dornak.Features.Bot.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Services;

namespace Dornak.Features.Utils;

/// <summary>
/// One wallet entry: the persisted amount of a resource (key: the type's name) and whether it ever grew
/// (key: the name followed by "isWasTopUp"). Every change names a reason and is reported to the analytics
/// SDK as a "Replay" event; a failed report never undoes or stops the change.
/// </summary>
public class Resource
{
    public readonly ResourceType type;
    public readonly SavableFloat amount;
    public readonly SavableBool isWasTopUp;

    /// <summary>Raised after every change of the amount (handlers see the new amount).</summary>
    public event Action? ValueChanged;
    /// <summary>Raised with the signed change before the amount changes (handlers see the old amount).</summary>
    public event Action<float>? ValueChangedDelta;

    public Resource(ResourceType type)
    {
        this.type = type;
        var name = type.ToString();
        amount = new SavableFloat(name, 0f) { Check = static v => SaveGuards.WalletAmountFault(v) };
        isWasTopUp = new SavableBool(name + "isWasTopUp", false);
        amount.ValueChanged += _ => ValueChanged?.Invoke();
        var held = amount.Value;
        if (held < 0f) Log.Warning($"Resource {type}: the saved amount {NumberText.Format(held)} is negative; kept, the wallet has no lower bound");
        // An amount saved by a build that did not keep the flag still counts as grown.
        if (!isWasTopUp.Value && held > 0f) isWasTopUp.Value = true;
    }

    /// <summary>The entry's resource type (hides <see cref="object.GetType"/> on purpose: it is the wallet's name for it).</summary>
    public new ResourceType GetType() => type;

    public float GetAmount() => amount.Value;

    public bool IsWasTopUp() => isWasTopUp.Value;

    /// <summary>Adds <paramref name="delta"/> (negative to spend) and returns the new amount. The entry itself has no bounds.</summary>
    public float ChangeAmount(float delta, string? sourceInfo)
    {
        ValueChangedDelta?.Invoke(delta);
        amount.Value = amount.Value + delta;
        if (delta > 0f && !isWasTopUp.Value) isWasTopUp.Value = true;
        // A report that cannot be made (no hero or clock yet) is not worth a log line per change.
        TryReport(delta, sourceInfo);
        return amount.Value;
    }

    /// <summary>Sets the amount; the change reported is the new amount minus the old one.</summary>
    public void SetAmount(float value, string? sourceInfo)
    {
        var delta = value - amount.Value;
        ValueChangedDelta?.Invoke(delta);
        amount.Value = value;
        if (delta > 0f && !isWasTopUp.Value) isWasTopUp.Value = true;
        var failure = TryReport(delta, sourceInfo);
        if (failure is not null) Log.Warning($"Resource {type}: change not reported: {failure}");
    }

    /// <summary>Sends the "Replay" report; returns why it could not, or null.</summary>
    private string? TryReport(float delta, string? sourceInfo)
    {
        try
        {
            if (MathUtil.Approximately(delta, 0f)) return null;
            var change = ReplayChange(type, delta, amount.Value, sourceInfo, out var failure);
            if (change is not { } report) return failure;
            OutsideServices.Current.AnalyticsSdk.ReportEvent("Replay", report, WriteReplay);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>What one "Replay" report of a change says, read when it is made.</summary>
    internal readonly record struct Change(ResourceType Type, float Delta, float Total, string? SourceInfo, double PlayTime, System.Numerics.Vector3 Position);

    /// <summary>The report of a change, or null with why none can be made yet.</summary>
    internal static Change? ReplayChange(ResourceType type, float delta, float total, string? sourceInfo, out string? failure)
    {
        var clock = Service<IncomeHelper>.Get();
        if (clock is null || !EngineObject.Alive(clock))
        {
            failure = "the play-time clock is not registered";
            return null;
        }
        var hero = Service<Player>.Get();
        if (hero is null || !EngineObject.Alive(hero))
        {
            failure = "no hero is loaded";
            return null;
        }
        failure = null;
        return new Change(type, delta, total, sourceInfo, clock.PlayTime, hero.Transform.Position);
    }

    /// <summary>
    /// {"Resources": {type: {"reason|delta|total_amount": {"Playtime": seconds, "Position": "(x, y, z)"}}}}.
    /// Both numbers in the key are written in the invariant culture, so the key reads the same from every device.
    /// </summary>
    internal static readonly JsonPayload<Change> WriteReplay = static (w, c) =>
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteStartObject();
        w.WritePropertyName("Resources");
        w.WriteStartObject();
        w.WritePropertyName(EnumText<ResourceType>.Of(c.Type));
        w.WriteStartObject();
        Span<char> text = stackalloc char[256];
        // Formatted number by number: an interpolated text with formats makes garbage.
        var n = 0;
        if (SpanText.Append(text, ref n, c.SourceInfo) && SpanText.Append(text, ref n, "|") && SpanText.Append(text, ref n, c.Delta, "G7") && SpanText.Append(text, ref n, "|total_") && SpanText.Append(text, ref n, c.Total, "G7"))
            w.WritePropertyName(text[..n]);
        else w.WritePropertyName(string.Format(inv, "{0}|{1}|total_{2}", c.SourceInfo, c.Delta.ToString("G7", inv), c.Total.ToString("G7", inv)));
        w.WriteStartObject();
        w.WritePropertyName("Playtime");
        JsonValues.WriteNumber(w, c.PlayTime);
        w.WritePropertyName("Position");
        var p = c.Position;
        n = 0;
        if (SpanText.Append(text, ref n, "(") && SpanText.Append(text, ref n, p.X, "F2") && SpanText.Append(text, ref n, ", ") && SpanText.Append(text, ref n, p.Y, "F2")
            && SpanText.Append(text, ref n, ", ") && SpanText.Append(text, ref n, p.Z, "F2") && SpanText.Append(text, ref n, ")"))
            w.WriteStringValue(text[..n]);
        else w.WriteStringValue(string.Format(inv, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z));
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    };
}
