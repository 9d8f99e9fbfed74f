using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;

namespace Dornak.Features.Equipment.Scripts;

/// <summary>One row of the pet ring stat tables: a part that grows with the rarity and one that grows with the ring level.</summary>
public sealed class PetStatForRing
{
    public StatType statType;
    public StatModType statModType;
    public string suffix;
    public Func<int, float> rarityFunc;
    public Func<int, int, float> levelFunc;

    public PetStatForRing(StatType statType, StatModType statModType, string suffix, Func<int, float> rarityFunc, Func<int, int, float> levelFunc)
    {
        this.statType = statType;
        this.statModType = statModType;
        this.suffix = suffix;
        this.rarityFunc = rarityFunc;
        this.levelFunc = levelFunc;
    }

    public float GetStatPower(int rarity, int level) => rarityFunc(rarity) + levelFunc(level, rarity);
}
