// The record names follow the balancing tables that read them.
#pragma warning disable IDE1006

namespace Dornak.Features.Bot.Scripts;

/// <summary>One line of the auto-play bot's growth record, written every 600 simulated seconds.</summary>
public sealed class botInfo
{
    /// <summary>Simulated minutes.</summary>
    public float playTime;
    public float numDay;
    public float level;
    public float totalGold;
    public float totalWood;
    public float totalStone;
    public float totalMoonEssence;
    public float zoneId;
    /// <summary>The sum over the equipables of 3 to the power of the rarity.</summary>
    public float itemsCount;
    public float playerDPS;
    public float playerEHP;
    /// <summary>Wood a minute of gathering with the whole budget, before efficiency.</summary>
    public float woodGPM;
    /// <summary>What the gathered wood nodes regrow a second.</summary>
    public float woodMaxGPM;
    /// <summary>The income of the last built wood mine, 0 when none.</summary>
    public float woodMineGPM;
}

/// <summary>The bot's records, in the order they were written.</summary>
public sealed class botInfoBlobs
{
    public readonly List<botInfo> botData = new();
}
