using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Features.Windows;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>The upgrade row over an upgradable stat modifier (training base, mines, ship, stat mines).</summary>
public class UpgradableStatModifierView : AUpgradeView<UpgradableStatModifier>, IPoolable
{
    private Action? _refresh;
    private Action? _upgrade;
    private UpgradableStatModifier? _bound;

    public override void Init(UpgradableStatModifier modifier)
    {
        _refresh ??= RefreshView;
        _upgrade ??= Upgrade;
        if (_bound is not null) _bound.OnUpgrade -= _refresh;
        data = modifier;
        _bound = modifier;
        modifier.OnUpgrade += _refresh;
        if (upgradeButton is not null)
        {
            upgradeButton.onClick.RemoveAllListeners();
            upgradeButton.onClick.AddListener(_upgrade);
        }
        RefreshView();
    }

    public override void RefreshView()
    {
        var wallet = Wallet();
        if (costView is not null && data?.cost is { } price)
            costView.text = wallet is not null ? price.ToColoredCost(wallet, false, false) : price.ToStringCost(false);
        if (styleContext is not null && styleContext.HasVariable("level")) styleContext.SetVariable("level", data?.GetLevelInfo() ?? "");
    }

    private void Upgrade()
    {
        var wallet = Wallet();
        if (data is null || wallet is null) return;
        data.TryUpgrade(wallet);
    }

    private static ResourcesData? Wallet() => ResourcesData.Current;

    public void OnGet() => GameObject.SetActive(true);

    public void OnReclaim()
    {
        if (_bound is not null && _refresh is not null) _bound.OnUpgrade -= _refresh;
        _bound = null;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_bound is not null && _refresh is not null) _bound.OnUpgrade -= _refresh;
    }
}
