using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>Lists every resource the hero holds more than 0 of, in ascending type number; a hint says so when there is none.</summary>
public class ResourcesWindow : AWindow
{
    private static readonly ResourceType[] TypesInOrder = Enum.GetValues<ResourceType>().OrderBy(t => (int)t).Distinct().ToArray();

    [Authored] public ResourceView? viewTemplate;
    [Authored] public RectTransform? parentPanels;
    /// <summary>Optional: shown while no resource is held, so an empty list does not look broken.</summary>
    [Authored] public GameObject? emptyHint;
    public readonly List<ResourceView> viewList = new();
    public Pool<ResourceView>? poolViews;
    public Player? player;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ResourcesWindow>.Set(this);
        if (viewTemplate is not null) poolViews = new Pool<ResourceView>(viewTemplate);
    }

    protected override void Start() => player = Service<Player>.Get();

    private ResourcesData? _watched;
    private Action? _markDirty;
    private bool _dirty;

    public override void Open()
    {
        base.Open();
        CleanView();
        ShowView();
        Watch(ResourcesData.Of(player ??= Service<Player>.Get()));
    }

    public override void Close()
    {
        base.Close();
        Watch(null);
        CleanView();
    }

    // While open the list follows the wallet: a resource gained or spent to nothing adds or removes its row.
    private void Watch(ResourcesData? wallet)
    {
        if (ReferenceEquals(wallet, _watched)) return;
        _markDirty ??= () => _dirty = true;
        if (_watched is not null) foreach (var r in _watched) r.ValueChanged -= _markDirty;
        _watched = wallet;
        if (wallet is not null) foreach (var r in wallet) r.ValueChanged += _markDirty;
        _dirty = false;
    }

    protected override void Update()
    {
        if (!_dirty || !isVisible) return;
        _dirty = false;
        // Rows follow their own amounts; the list is rebuilt only when which types are held changed.
        if (_watched is null || SameTypes(_watched)) return;
        CleanView();
        ShowView();
    }

    private bool SameTypes(ResourcesData wallet)
    {
        var i = 0;
        foreach (var type in TypesInOrder)
        {
            if (!(wallet[type] > 0f)) continue;
            if (i >= viewList.Count || viewList[i].type != type) return false;
            i++;
        }
        return i == viewList.Count;
    }

    protected override void OnDestroy() => Watch(null);

    public void ShowView()
    {
        player ??= Service<Player>.Get();
        var wallet = ResourcesData.Of(player);
        if (wallet is null || poolViews is null || parentPanels is null) return;
        foreach (var type in TypesInOrder)
        {
            if (!(wallet[type] > 0f)) continue;
            var row = poolViews.Get(parentPanels.Transform);
            row.SetType(type);
            // Pooled rows keep their sibling place; the list reads in the order rows were drawn.
            row.Transform.SetAsLastSibling();
            viewList.Add(row);
        }
        emptyHint?.SetActive(viewList.Count == 0);
    }

    public void CleanView()
    {
        if (poolViews is not null) foreach (var row in viewList) poolViews.Reclaim(row);
        viewList.Clear();
    }

    public override void RefreshView() { }
}
