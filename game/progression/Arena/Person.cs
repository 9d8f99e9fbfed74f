using Newtonsoft.Json;

namespace Dornak.Features.Arena;

/// <summary>One entry of the arena board: a generated rival, or the player (who gains no waves by the day).</summary>
public sealed class Person
{
    [JsonProperty("name", Order = 0)] public string name = "";
    [JsonProperty("position", Order = 1)] public int position;
    [JsonProperty("startNumberWave", Order = 2)] public int startNumberWave;
    [JsonProperty("currentNumberWave", Order = 3)] public float currentNumberWave;
    [JsonProperty("kefZadr", Order = 4)] public float kefZadr;

    public Person() { }

    public Person(string name, int startNumberWave, float kefZadr)
    {
        this.name = name;
        this.startNumberWave = startNumberWave;
        currentNumberWave = startNumberWave;
        this.kefZadr = kefZadr;
    }
}
