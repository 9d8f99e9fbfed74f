using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Utils;

/// <summary>
/// A resource counter: the wallet's icon of its type and the formatted amount, following every
/// change of that wallet entry for as long as it lives. Poolable: shown when taken, hidden when returned.
/// </summary>
public class ResourceView : APoolable
{
    [Authored] public ResourceType type;
    [Authored] public Image? icon;
    [Authored] public Text? text;
    public Player? player;

    private Resource? _bound;
    private Action? _update;
    private bool _started;

    /// <summary>
    /// Shows the amount as soon as the counter is on screen: a scene is drawn in the frame it activates, before
    /// any Start of it has run, and a counter reading 0 there looked like a lost save.
    /// </summary>
    protected override void OnEnable()
    {
        if (ResourcesData.Of(player) is not null) Bind();
    }

    protected override void Start()
    {
        _started = true;
        player = Service<Player>.Get();
        Bind();
    }

    /// <summary>Shows another resource type (a pooled row reused for another entry).</summary>
    public void SetType(ResourceType value)
    {
        type = value;
        if (_started) Bind();
    }

    private void Bind()
    {
        var wallet = ResourcesData.Of(player);
        if (wallet is null) return;
        _update ??= UpdateValue;
        var entry = wallet.GetResource(type);
        if (!ReferenceEquals(entry, _bound))
        {
            if (_bound is not null) _bound.ValueChanged -= _update;
            _bound = entry;
            entry.ValueChanged += _update;
        }
        if (icon is not null) icon.sprite = wallet.GetIcon(type);
        UpdateValue();
    }

    public void UpdateValue()
    {
        if (text is null || _bound is null) return;
        // Follows the wallet at every credit, a new figure each time.
        text.SetCompact(_bound.GetAmount());
    }

    protected override void OnDestroy()
    {
        if (_bound is not null && _update is not null) _bound.ValueChanged -= _update;
        _bound = null;
    }
}
