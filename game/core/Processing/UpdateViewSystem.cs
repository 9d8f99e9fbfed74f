using Dornak.Features.Buildings;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform.Ecs;

namespace Dornak.Features.Processing;

/// <summary>
/// Keeps prices in step with the wallet: every frame the upgrade buttons (interactable exactly when
/// affordable), every twentieth frame the coloured price texts of unbuilt buildings that are on show.
/// </summary>
public sealed class UpdateViewSystem : IEcsInitSystem, IEcsUpdateSystem
{
    private EcsFilter _views = null!;
    private EcsFilter _buildings = null!;
    private EcsPool<UpgradeViewComponent> _viewPool = null!;
    private EcsPool<BuildingComponent> _buildingPool = null!;
    private Player? _player;

    public void Init(EcsSystems systems)
    {
        _views = systems.World.Filter<UpgradeViewComponent>().End();
        _buildings = systems.World.Filter<BuildingComponent>().With<UpdateCostViewMarker>().End();
        _viewPool = systems.World.GetPool<UpgradeViewComponent>();
        _buildingPool = systems.World.GetPool<BuildingComponent>();
        _player = Service<Player>.Get();
    }

    public void Update(EcsSystems systems)
    {
        if (_player is null || !_player.IsAlive) _player = Service<Player>.Get();
        var wallet = ResourcesData.Of(_player);
        if (wallet is null) return;

        foreach (var id in _views.Ids)
        {
            var view = _viewPool.GetById(id).upgradeView;
            if (view is not null && view.IsAlive) view.UpdateButtonState(wallet);
        }

        // A price nobody can see (its zone not yet open, its plate switched off) is not written: it is written on the
        // frame it comes into view, and every 20th frame while it stays there.
        var due = systems.Engine.Time.FrameCount % 20 == 0;
        foreach (var id in _buildings.Ids)
        {
            var b = _buildingPool.GetById(id).building;
            if (b is null || !b.IsAlive || b.isBuilded.Value || b.costView is null) continue;
            if (!b.costView.IsActiveAndEnabled)
            {
                b.costViewShown = false;
                continue;
            }
            if (!due && b.costViewShown) continue;
            b.costViewShown = true;
            b.RefreshCostView(wallet);
        }
    }
}
