using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>
/// A window listing upgrade rows drawn from a pool (training base, mines, ship, stat mines). The
/// subclass sets <see cref="data"/>, cleans and refills the rows, then calls <see cref="Open(TData)"/>.
/// </summary>
public abstract class AUpgradeListWindow<TView, TData, TRow> : AWindow
    where TView : AUpgradeView<TRow>, IPoolable
{
    public TData? data;
    [Authored] public TView? upgradeTemplate;
    [Authored] public RectTransform? upgradesRoot;
    public List<TView> views = null!;
    public Pool<TView>? pool;

    public override void OnCreate()
    {
        base.OnCreate();
        views = new List<TView>();
        if (upgradeTemplate is not null) pool = new Pool<TView>(upgradeTemplate);
    }

    public virtual void Open(TData shown) => base.Open();

    /// <summary>Returns every row to the pool.</summary>
    public virtual void CleanView()
    {
        if (views.Count == 0) return;
        foreach (var v in views) pool?.Reclaim(v);
        views.Clear();
    }

    /// <summary>A row from the pool under <see cref="upgradesRoot"/>, initialised and listed.</summary>
    protected TView AddRow(TRow row)
    {
        var view = pool!.Get(upgradesRoot?.Transform ?? Transform);
        view.Init(row);
        views.Add(view);
        return view;
    }
}
