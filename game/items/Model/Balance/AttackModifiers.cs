/*
 * Turns a rarity's number into effect strengths by pure calculation, with no stored state.
 * EquipableItem reads the fire numbers when it builds a volley and again on each value update. The
 * poison and shock tables give 0 outside 0 to 6.
 */
using Dornak.Features.Equipment.Scripts;

namespace Dornak.Features.Utils.Balance;

/// <summary>The numbers of the weapon classes' attack effects by rarity.</summary>
public static class AttackModifiers
{
    /// <summary>The fire volley: enemies hit, share of the attack per enemy, cone angle.</summary>
    public static (int count, float percent, float angle) GetFireItems(Rarity rarity)
    {
        var r = (int)rarity;
        // Rarity 3 gives 5 enemies, a 0.35 share and an angle of 25.
        return (r + 2, (5 * r + 20) / 100f, 5 * r + 10);
    }

    /// <summary>
    /// A share plus a flat part: rarity 4 with 200 damage gives 30 + 45 = 75.
    /// </summary>
    public static float GetPoisonDamage(Rarity rarity, float mainDamage) => (int)rarity switch
    {
        0 or 1 => 0.1f * mainDamage + 10,
        2 => 0.1f * mainDamage + 15,
        3 => 0.15f * mainDamage + 30,
        4 => 0.15f * mainDamage + 45,
        5 => 0.2f * mainDamage + 60,
        6 => 0.25f * mainDamage + 100,
        _ => 0f,
    };

    public static int GetPoisonCountStack(Rarity rarity) => (int)rarity switch
    {
        0 => 1, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 5, 6 => 7, _ => 0,
    };

    /// <summary>
    /// The share is 0.1 at rarity 0 and 0.3 from 1 to 6: 100 damage gives 30, then 60.
    /// </summary>
    public static float GetShockDamage(Rarity rarity, float mainDamage) => (int)rarity switch
    {
        0 => 0.1f * mainDamage + 20,
        1 => 0.3f * mainDamage + 30,
        2 => 0.3f * mainDamage + 50,
        3 => 0.3f * mainDamage + 70,
        4 => 0.3f * mainDamage + 100,
        5 => 0.3f * mainDamage + 150,
        6 => 0.3f * mainDamage + 200,
        _ => 0f,
    };

    public static int GetShockChainLength(Rarity rarity) => (int)rarity switch
    {
        0 => 2, 1 => 3, 2 => 3, 3 => 4, 4 => 5, 5 => 6, 6 => 8, _ => 0,
    };
}
