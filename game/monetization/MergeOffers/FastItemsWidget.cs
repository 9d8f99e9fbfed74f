using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.MergeOffers;

/// <summary>One entry of the quick-items strip: its view and the icon it shows by default.</summary>
public sealed class FastItemConfig
{
    public GameObject? view;
    public string baseIcon = "";
}

/// <summary>
/// The quick-items strip that stood beside the merge offers. It has no behaviour: its set-up does nothing and its
/// first frame only finds the hero, and nothing reads its fields.
/// </summary>
public sealed class FastItemsWidget : Behaviour
{
    public sealed class Configs : Utils.SerializedMap<ItemConfigType, FastItemConfig> { }

    [Authored] public ScrollRect? scrollSnap;
    [Authored] public Color baseColor = Color.White;
    [Authored] public Configs configs = new();
    [Authored] public UiData? uiData;
    public Player? player;

    public void Init() { }

    protected override void Start() => player = Service<Player>.Get();
}
