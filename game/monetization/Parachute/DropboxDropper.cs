using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Navigation;
using Dornak.Platform.UI;

namespace Dornak.Features.Parachute;

/// <summary>
/// Drops an item parachute beside the hero at intervals of game time, one at a time: the next countdown starts
/// only once the last parachute is gone (claimed, run out, or closed without a lifetime).
/// </summary>
public sealed class DropboxDropper : Behaviour
{
    [Authored] public ItemConfig? itemConfig;
    /// <summary>The parachute's template; its own height is where a parachute starts its fall.</summary>
    [Authored] public Template? dropbox;
    [Authored] public bool randomSpawnInterval;
    /// <summary>Minutes as authored; seconds once started.</summary>
    [Authored] public float spawnInterval = 3f;
    [Authored] public float minSpawnInterval = 2f, maxSpawnInterval = 5f;
    [Authored] public bool hasLifetime;
    /// <summary>Minutes as authored; seconds once started.</summary>
    [Authored] public float lifetime = 1f;
    [Authored] public List<ItemConfigType> possibleTypes = new();
    [Authored] public RaritiesChances raritiesChances = new();
    /// <summary>Where beside the hero a parachute lands, so the hero walks into it rather than under it; turned or
    /// moved out when that spot is not walkable ground the hero can reach.</summary>
    [Authored] public Vector3 besideHero = new(2.5f, 0f, 1.5f);

    public ItemConfigType type;
    public Rarity rarity = Rarity.Common;
    public Dropbox? spawnedDropbox;
    public bool counting;
    public ParachuteCounters Counters { get; } = new();

    private float _interval;
    private float _elapsed;
    private readonly NavMeshPath _landingPath = new();

    protected override void Start()
    {
        spawnInterval = ParachuteRules.Seconds(spawnInterval);
        if (randomSpawnInterval)
        {
            minSpawnInterval = ParachuteRules.Seconds(minSpawnInterval);
            maxSpawnInterval = ParachuteRules.Seconds(maxSpawnInterval);
        }
        if (hasLifetime) lifetime = ParachuteRules.Seconds(lifetime);
        // The first run writes the counters, so "Collected" and "Claimed" count from then on. A player whose
        // dropper first appears in a later run (the test turned on afterwards) gets them written then too.
        var firstRun = !new SavableInt(RewardedAdButton.FirstSessionKey) { LocalOnly = true }.IsStored;
        if (firstRun || !Counters.dropped.IsStored) Counters.Reset();
        DebugConsole.Current.AddAction("Drop a parachute now", DropNow, DebugGroup);
    }

    public const string DebugGroup = "Parachute";

    /// <summary>Ends the running countdown at once (the console's shortcut).</summary>
    public void DropNow()
    {
        if (spawnedDropbox is { IsAlive: true }) return;
        MakeParachute();
    }

    protected override void Update()
    {
        if (spawnedDropbox is not null)
        {
            if (spawnedDropbox.IsAlive) return;
            spawnedDropbox = null;
        }
        if (!counting)
        {
            _interval = ParachuteRules.NextInterval(randomSpawnInterval, spawnInterval, minSpawnInterval, maxSpawnInterval, Engine.Current.Random);
            if (randomSpawnInterval) spawnInterval = _interval;
            _elapsed = 0f;
            counting = true;
            return;
        }
        _elapsed += Time.DeltaTime;
        if (_elapsed >= _interval) MakeParachute();
    }

    /// <summary>Seconds of game time until the next parachute; 0 while one is alive.</summary>
    public float SecondsToNext => counting ? MathF.Max(0f, _interval - _elapsed) : 0f;

    private void MakeParachute()
    {
        counting = false;
        rarity = ParachuteRules.WalkRarity(raritiesChances, Engine.Current.Random.Value, rarity);
        if (ParachuteRules.PickType(possibleTypes, Engine.Current.Random) is not { } picked || dropbox is null || itemConfig is null)
        {
            Log.Warning("DropboxDropper: no item kinds, template or item configuration to drop a parachute with");
            return;
        }
        if (!itemConfig.itemData.TryGetValue(picked, out var data))
        {
            Log.Warning($"DropboxDropper: the item configuration has no entry for {picked}");
            return;
        }
        type = picked;
        var hero = Service<Player>.Get();
        var at = hero is { IsAlive: true } ? ParachuteLanding.Pick(NavMesh.World, hero.Transform.Position, besideHero, _landingPath) : Transform.Position;
        at.Y = dropbox.GetPrefab().Transform.LocalPosition.Y;
        var go = dropbox.Instantiate(Transform);
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.Identity;
        var box = go.GetComponent<Dropbox>();
        if (box is null)
        {
            Log.Warning("DropboxDropper: the parachute template has no Dropbox");
            Destroy(go);
            return;
        }
        if (hasLifetime) box.SetLifetime(lifetime);
        box.Init(rarity, type, data, ItemClassType.None, Counters);
        spawnedDropbox = box;
        Counters.CountDropped();
    }
}
