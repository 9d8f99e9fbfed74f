using Dornak.Features.Buffs;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>The row of running buffs in the HUD, one icon per buff id, ordered by the buff's strength.</summary>
public class BuffsPanel : Behaviour
{
    [Authored] public BuffView? buffView;
    [Authored] public RectTransform? root;
    public readonly Dictionary<string, BuffView> buffViews = new();

    private static readonly Comparison<BuffView> ByStrength = static (a, b) =>
    {
        var c = a.item!.statModifier.value.CompareTo(b.item!.statModifier.value);
        return c != 0 ? c : ((int)a.item.statModifier.statType).CompareTo((int)b.item.statModifier.statType);
    };

    private readonly List<BuffView> _order = new();

    protected override void Awake() => Service<BuffsPanel>.Set(this);

    /// <summary>
    /// Shows a buff. An id already shown is replaced by the new view (the old one is removed first),
    /// so a buff set up twice never leaves a stray icon or stops the panel.
    /// </summary>
    public BuffView CreateBuff(string id, BuffItem item, bool withoutDisabling)
    {
        if (buffViews.ContainsKey(id))
        {
            Log.Warning($"BuffsPanel: buff '{id}' is already shown; replacing its view");
            Remove(id);
        }
        var parent = root?.Transform ?? Transform;
        var view = Instantiate(buffView ?? throw new InvalidOperationException("BuffsPanel has no buff view template"), parent);
        view.Init(item, false, withoutDisabling);
        buffViews.Add(id, view);

        _order.Clear();
        _order.AddRange(buffViews.Values);
        _order.Sort(ByStrength);
        for (var i = 0; i < _order.Count; i++) _order[i].Transform.SetSiblingIndex(i);
        return view;
    }

    public BuffView? GetView(string id) => buffViews.TryGetValue(id, out var v) ? v : null;

    public void Remove(string id)
    {
        if (!buffViews.TryGetValue(id, out var view)) return;
        view.Terminate();
        buffViews.Remove(id);
        Destroy(view.GameObject);
    }
}
