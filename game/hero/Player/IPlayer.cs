using Dornak.Features.Attack.Scripts;

namespace Dornak.Features.Hero;

/// <summary>Whatever enemies target: the hero, or the war machine it drives.</summary>
public interface IPlayer : IDamagable, IBuffable
{
}
