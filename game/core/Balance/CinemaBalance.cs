using Dornak.Features.Attack.Scripts;
using Dornak.Features.Equipment.Scripts;
using static Dornak.Features.Utils.Balance.BalanceMath;

namespace Dornak.Features.Utils.Balance;

/// <summary>The cinema's ad-coin economy: its level curve, reward, the hero training it sells, rerolls and the katana's heal.</summary>
public static class CinemaBalance
{
    public static float GetKatanaHeal(Rarity rarity) => (int)rarity + 5;

    /// <summary>The ad-coin price of an item reroll; a VIP reroll costs twice the normal one before rounding.</summary>
    public static Cost GetRerollCost(Rarity rarity, bool vip)
    {
        var f = vip ? 1f : 0.5f;
        return new Cost(ResourceType.AdsCoin, Circle(f * 175f * Pow(3.3f, (int)rarity - 1)));
    }

    /// <summary>The ad coins earned needed to pass a cinema level.</summary>
    public static float GetCinemaLevelRequiredExp(int cinemaLevel) => Circle(10f * Pow(1.6f, cinemaLevel - 1));

    /// <summary>Ad coins granted per rewarded ad at a cinema level.</summary>
    public static float GetAdsCoinReward(int level) => level + 10;

    /// <summary>The ad-coin price of the next hero training level.</summary>
    public static Cost GetStatUpgradeCost(int upgradeLevel) => new(ResourceType.AdsCoin,
        upgradeLevel <= 50 ? Circle(7f * Pow(1.05f, upgradeLevel)) : Circle(25f * Pow(1.025f, upgradeLevel)));

    /// <summary>The cinema training's bonus to a hero stat; 0 for every stat it does not train.</summary>
    public static float GetValue(StatType statType, int level) => statType switch
    {
        StatType.Attack => level,
        StatType.Health => 10 * level,
        StatType.Regen => 0.1f * level,
        StatType.Defense => 0.25f * level,
        _ => 0f,
    };
}
