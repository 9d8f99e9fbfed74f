/*
 * Names each sound by an explicit number, which SoundManager uses to find the unit to play and to
 * key its queues and start frames.
 */
namespace Dornak.Features.Sound;

/// <summary>The sound keys. Sound sets and scene data store them by number, so the numbers never change.</summary>
public enum SoundsConstants
{
    /// <summary>
    /// Zero is also the enum's default, so a field without an initializer, such as SoundsGroup.key
    /// before Init, reads as this key.
    /// </summary>
    Shooting_AK = 0,
    Shooting_Cannon = 1,
    Shooting_Pistol = 2,
    Shooting_Shotgun = 3,
    Shooting_Uzi = 4,

    Death_Man = 100,
    Death_Mechanism = 101,
    Death_Wolf = 102,

    Footsteps_Floor = 200,
    Footsteps_Sand = 201,
    Footsteps_Snow = 202,
    Footsteps_Wood = 203,

    Gathering_Cactus = 300,
    Gathering_Ore = 301,
    Gathering_Nuts = 302,
    Gathering_Wood = 303,

    Loot_Nuts = 400,
    Loot_Wood = 401,

    Attack_Wolf = 500,
    Attack_Knife = 501,

    /// <summary>
    /// SoundManager saves the chosen base music as its number and casts it back on later launches;
    /// cohort 1, for example, stores 602.
    /// </summary>
    Music_Main = 600,
    Music_Dungeon = 601,
    Music_Main_var_2 = 602,
    Music_Main_var_3 = 603,
    Music_Main_var_4 = 604,

    UI_Click = 700,
    UI_Collect = 701,
    UI_NewItem = 702,
    UI_Popup = 703,
    UI_FortuneWheel = 704,
    Ui_Bonebreak = 705,

    Machine_Jeep_Engine = 800,
    Machine_Jeep_Skid = 801,
    Machine_APC_Engine = 802,
    Machine_APC_Skid = 803,
    Machine_Tank_Engine = 804,
    Machine_Tank_Skid = 805,

    Other_EnterDungeon = 1000,
    Other_Bonus_Collect = 1001,
    ChainSawAttack = 1010,
    KatanaAttack = 1011,
    KatanaCritAttack = 1012,

    Fishing_fishActiveOn = 1013,
    Fishing_win = 1014,
    Fishing_lose = 1015,
    Fishing_tap = 1016,
    Fishing_waterBubbling = 1017,
}
