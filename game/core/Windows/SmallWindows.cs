using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Windows;

/// <summary>The notice pop-up: one text. Called directly: <c>Service&lt;NoticeWindow&gt;.Get().Open("Already learning")</c>.</summary>
public class NoticeWindow : AWindow
{
    /// <summary>The style variable the notice's label shows.</summary>
    public const string TextVariable = "text";

    public string text = "";
    /// <summary>Optional: the button that acknowledges the notice.</summary>
    [Authored] public Button? okButton;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NoticeWindow>.Set(this);
        okButton?.onClick.AddListener(Close);
    }

    public void Open(string text)
    {
        this.text = text ?? "";
        if (styleContext is not null && styleContext.HasVariable(TextVariable)) styleContext.SetVariable(TextVariable, this.text);
        base.Open();
    }
}

/// <summary>The respawn window (type <see cref="WindowType.Respawn"/>), reached through window requests; no behaviour of its own.</summary>
public class RespawnWindow : AWindow
{
    public override void OnCreate() { }
    public override void RefreshView() { }
}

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

/// <summary>The HUD button that opens the resources window directly (not through a request).</summary>
public class BtnShowMoreRes : Behaviour
{
    [Authored] public Button? btnShow;
    public ResourcesWindow? resourcesWindow;

    protected override void Start()
    {
        btnShow ??= GetComponent<Button>();
        resourcesWindow = Service<ResourcesWindow>.Get();
        btnShow?.onClick.AddListener(Show);
    }

    private void Show() => resourcesWindow?.Open();
}

/// <summary>Colours the first <c>count</c> star images active, the rest disabled.</summary>
public class Stars : Behaviour
{
    [Authored] public List<Image> stars = new();
    [Authored] public Color activeColor = Color.White;
    [Authored] public Color disabledColor = Color.Gray;

    public void SetStars(int count)
    {
        for (var i = 0; i < stars.Count; i++)
            if (stars[i] is not null) stars[i].color = i < count ? activeColor : disabledColor;
    }
}
