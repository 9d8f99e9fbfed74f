using Dornak.Features.Hero;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Attack.Scripts;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// A campfire: once built it heals the hero while he stands at it (a flat regeneration of a tenth of his health),
/// and after <see cref="burnTime"/> seconds of wall-clock time it burns out and can be bought again. Its build time
/// is saved, so it burns out while the game is closed too.
/// </summary>
public class Campfire : ABuilding
{
    public const string RegenSource = "Campfire";

    /// <summary>Seconds a built campfire burns.</summary>
    [Authored] public float burnTime = 600f;
    /// <summary>The campfire counts as built from the start.</summary>
    [Authored] public bool campBuild;
    public SavableLong buildTime = null!;
    public StatModifier campRegen = new();
    private bool _regenOn;

    public override void OnCreate()
    {
        base.OnCreate();
        buildTime = new SavableLong(buildingData.name + "buildTime", 0);
        if (campBuild) isBuilded.Value = true;
    }

    public override void OnStart()
    {
        base.OnStart();
        campRegen = new StatModifier("Regen" + buildingData.name, RegenSource, StatType.Regen, 0.1f * HeroHealth(), StatModType.Flat, "", this);
    }

    private float HeroHealth() => player is { IsAlive: true } hero ? hero.GetStatValue(StatType.Health) : 0f;

    public override void OnOpenBuilding()
    {
        if (!isBuilded.Value)
        {
            ShowBuildWindow(true);
            return;
        }
        player ??= Service<Player>.Get();
        if (player is not { IsAlive: true } hero) return;
        // A zone switched off and on reports the hero again: the regeneration is on the hero once, whatever the count.
        if (_regenOn) hero.PlayerStats.RemoveModifier(campRegen);
        campRegen.value = 0.1f * hero.GetStatValue(StatType.Health);
        _regenOn = hero.PlayerStats.AddModifier(campRegen);
    }

    public override void OnCloseBuilding()
    {
        if (!isBuilded.Value)
        {
            ShowBuildWindow(false);
            return;
        }
        RemoveRegen();
    }

    private void RemoveRegen()
    {
        if (!_regenOn) return;
        _regenOn = false;
        if (player is { IsAlive: true } hero) hero.PlayerStats.RemoveModifier(campRegen);
    }

    public override bool TryUpgrade()
    {
        if (CanUpgrade()) buildTime.Value = FloatExtension.UtcNowSeconds();
        return base.TryUpgrade();
    }

    public override void FirstBuildForWidget()
    {
        buildTime.Value = FloatExtension.UtcNowSeconds();
        base.FirstBuildForWidget();
    }

    // A fire lit for free burns from now too: without its start time it counted as lit in 1970 and went out at once.
    public override void FreeUpgrade()
    {
        if (!isBuilded.Value) buildTime.Value = FloatExtension.UtcNowSeconds();
        base.FreeUpgrade();
    }

    public override void BuildFree()
    {
        if (!isBuilded.Value) buildTime.Value = FloatExtension.UtcNowSeconds();
        base.BuildFree();
    }

    /// <summary>The burn-out check of a built campfire: out of time, it stops healing and shows its price again.</summary>
    public void Process()
    {
        if (!isBuilded.Value) return;
        if (burnTime + (buildTime.Value - FloatExtension.UtcNowSeconds()) > 0) return;
        OnCloseBuilding();
        isBuilded.Value = false;
        SetState();
        if (entity.IsAlive)
        {
            entity.Remove<BuildingCompletedMarker>();
            entity.Replace(new UpdateCostViewMarker());
        }
        RefreshCostView();
        if (isAvailable()) Unlock();
    }

    protected override void OnDestroy()
    {
        RemoveRegen();
        base.OnDestroy();
    }
}
