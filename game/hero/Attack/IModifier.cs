using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Attack.Scripts;

/// <summary>An attack effect: it rides on the holder's attacks or sits on a target for a while.</summary>
public interface IModifier
{
    /// <summary>The holder has just attacked with <paramref name="currentInstrument"/>.</summary>
    void Attack(AInstrument currentInstrument, bool isCrit);
    /// <summary>Put the effect onto a carrier (called by the carrier's <see cref="IBuffable.ApplyBuff"/>).</summary>
    void Apply(IBuffable buffable);
    /// <summary>Advance by one frame.</summary>
    void Process(float deltaTime);
    /// <summary>Take the effect off a carrier.</summary>
    void Remove(IBuffable buffable);
    /// <summary>The effect's parameters, formatted, keyed by the style variables of its description.</summary>
    Dictionary<string, string> GetParameterMap();
}
