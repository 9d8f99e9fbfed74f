using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;

namespace Dornak.Features.Buildings;

/// <summary>
/// The HUD button of the training base: hidden until the base stands, with a badge while some level is affordable.
/// The badge is looked at again only when the wallet entry of a price resource changes.
/// </summary>
public class TrainingBaseButton : Behaviour
{
    [Authored] public GameObject? notify;
    public Dictionary<ResourceType, List<UpgradableStatModifier>> modifiers = null!;
    public Player? player;
    private TrainingBase? _base;
    private Action? _show;
    private readonly List<(Resource entry, Action handler)> _watched = new();

    /// <summary>The button, whether or not its own first frame has run yet (it registers at creation).</summary>
    public static TrainingBaseButton? Find()
    {
        if (Service<TrainingBaseButton>.Get() is { IsAlive: true } b) return b;
        // A scene load may reset the services between the button's creation and the base's first frame.
        var found = GameObject.FindObjectOfType<TrainingBaseButton>(includeInactive: true);
        if (found is not null && found.modifiers is null) found.modifiers = new Dictionary<ResourceType, List<UpgradableStatModifier>>();
        return found;
    }

    protected override void Awake()
    {
        modifiers = new Dictionary<ResourceType, List<UpgradableStatModifier>>();
        Service<TrainingBaseButton>.Set(this);
    }

    protected override void Start()
    {
        player ??= Service<Player>.Get();
        Service<TrainingBaseButton>.Set(this);
    }

    public void SetData(TrainingBase data)
    {
        player ??= Service<Player>.Get();
        Unwatch();
        _base = data;
        if (!data.isAvailable())
        {
            _show ??= () => GameObject.SetActive(true);
            data.onBuild += _show;
        }
        GameObject.SetActive(data.isAvailable());
        var wallet = ResourcesData.Of(player) ?? ResourcesData.Current;
        var any = false;
        foreach (var mod in data.statModifiers.Values)
        {
            if (mod.cost is not { } price) continue;
            foreach (var type in price.GetResources().Keys)
            {
                if (!modifiers.TryGetValue(type, out var list))
                {
                    list = new List<UpgradableStatModifier>();
                    modifiers[type] = list;
                    if (wallet is not null)
                    {
                        var t = type;
                        Action handler = () => UpdateNotify(t);
                        var entry = wallet.GetResource(type);
                        entry.ValueChanged += handler;
                        _watched.Add((entry, handler));
                    }
                }
                if (wallet is not null && mod.CanUpgrade(wallet)) any = true;
                list.Add(mod);
            }
        }
        SetNotify(any);
    }

    /// <summary>The badge shows while some upgrade priced in <paramref name="resourceType"/> can be bought.</summary>
    public void UpdateNotify(ResourceType resourceType)
    {
        var wallet = ResourcesData.Of(player) ?? ResourcesData.Current;
        var any = false;
        if (wallet is not null && modifiers.TryGetValue(resourceType, out var list))
            foreach (var mod in list)
                if (mod.CanUpgrade(wallet)) { any = true; break; }
        SetNotify(any);
    }

    public void SetNotify(bool show)
    {
        if (notify is not null && notify.ActiveSelf != show) notify.SetActive(show);
    }

    private void Unwatch()
    {
        foreach (var (entry, handler) in _watched) entry.ValueChanged -= handler;
        _watched.Clear();
        modifiers.Clear();
        if (_base is not null && _show is not null) _base.onBuild -= _show;
    }

    protected override void OnDestroy()
    {
        Unwatch();
        if (ReferenceEquals(Service<TrainingBaseButton>.Get(), this)) Service<TrainingBaseButton>.Set(null);
    }
}
