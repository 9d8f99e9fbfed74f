using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.UI;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.UI;

namespace Dornak.Features.MergeOffers;

/// <summary>
/// The side panel of merge offers: a button per active offer with the piece it leads to and the time it has left.
/// A panel with fewer buttons than active offers shows what fits, and gives a freed button to an offer still waiting.
/// </summary>
public sealed class ItemOfferPanel : Behaviour, IDiffProcessable
{
    [Authored] public List<ItemOfferBtn> btnsOffer = new();

    public Entity entity;
    public EquipOfferManager? equipOfferManager;
    public ItemConfig? itemConfig;
    public UiData? uiData;

    protected override void Awake()
    {
        Service<ItemOfferPanel>.Set(this);
        foreach (var b in btnsOffer) if (!b.isActive) b.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        equipOfferManager = EquipOfferManager.Current;
        entity = EcsWorld.Default.NewEntity();
        entity.Add(new DiffProcessableComponent { diffProcessable = this });
    }

    protected override void OnDestroy()
    {
        if (entity.IsAlive) entity.Destroy();
        if (ReferenceEquals(Service<ItemOfferPanel>.Get(), this)) Service<ItemOfferPanel>.Set(null);
    }

    /// <summary>Shows the offer on the first free button; with none free it waits for one.</summary>
    public void OnBtn(ItemOffer itemOffer)
    {
        if (Holding(itemOffer) is not null) return;
        ItemOfferBtn? free = null;
        foreach (var b in btnsOffer) if (!b.isActive) { free = b; break; }
        if (free is null) return;
        itemConfig ??= Service<Inventory>.Get()?.itemConfig ?? ItemConfig.Current;
        uiData ??= Service<UiData>.Get();
        free.isActive = true;
        free.GameObject.SetActive(true);
        free.InitBtn(itemOffer, OfferPicture.Of(itemOffer, itemOffer.To, itemConfig, uiData));
    }

    /// <summary>Hides the button of the offer, and hands it to an active offer that had none.</summary>
    public void OffBtn(ItemOffer itemOffer)
    {
        if (Holding(itemOffer) is not { } button) return;
        button.isActive = false;
        button.itemOffer = null;
        button.GameObject.SetActive(false);
        if ((equipOfferManager ??= EquipOfferManager.Current) is not { } manager) return;
        foreach (var o in manager.offers)
            if (o.itemOfferState == ItemOfferState.Active && !ReferenceEquals(o, itemOffer) && Holding(o) is null) { OnBtn(o); break; }
    }

    public ItemOfferBtn? Holding(ItemOffer itemOffer)
    {
        foreach (var b in btnsOffer) if (b.isActive && ReferenceEquals(b.itemOffer, itemOffer)) return b;
        return null;
    }

    public int ActiveButtons
    {
        get
        {
            var n = 0;
            foreach (var b in btnsOffer) if (b.isActive) n++;
            return n;
        }
    }

    public void Process(long totalSeconds)
    {
        for (var i = 0; i < btnsOffer.Count; i++) btnsOffer[i].UpdateTime(totalSeconds);
    }
}

/// <summary>One offer button of the side panel: the piece, its rarity background and the time left; a press opens the offer.</summary>
public sealed class ItemOfferBtn : Behaviour
{
    [Authored] public Button? btn;
    [Authored] public Image? bgItem;
    [Authored] public Image? iconItem;
    [Authored] public Text? txtTime;

    public ItemOffer? itemOffer;
    public ItemOfferWindow? itemOfferWindow;
    public TimeSpan timeLeft;
    public bool isActive;

    private long _shownLeft = long.MinValue;
    private Action? _open;

    protected override void Start()
    {
        itemOfferWindow = Service<ItemOfferWindow>.Get();
        _open = Open;
        btn?.onClick.AddListener(_open);
    }

    protected override void OnDestroy()
    {
        if (_open is not null) btn?.onClick.RemoveListener(_open);
    }

    public void InitBtn(ItemOffer offer, OfferPicture picture)
    {
        itemOffer = offer;
        _shownLeft = long.MinValue;
        if (bgItem is not null)
        {
            bgItem.color = picture.Tint;
            if (picture.Background.Length > 0) bgItem.sprite = picture.Background;
        }
        if (iconItem is not null) iconItem.sprite = picture.Icon;
    }

    /// <summary>The time left, "02h 05m", or under an hour "04m 09s"; the text is written only when what it shows changes.</summary>
    public void UpdateTime(long now)
    {
        if (itemOffer is null) return;
        var left = EquipOfferManager.timeLiveOffer + itemOffer.timeStartActive - now;
        if (left < 0) left = 0;
        timeLeft = TimeSpan.FromSeconds(left);
        // Above an hour the text changes once a minute.
        var shown = left >= 3600 ? left / 60 * 60 : left;
        if (shown == _shownLeft) return;
        _shownLeft = shown;
        if (txtTime is not null) txtTime.text = TimeText(timeLeft);
    }

    public static string TimeText(TimeSpan left) => left.Hours != 0 || left.Days != 0
        ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", left.Hours + left.Days * 24, left.Minutes)
        : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", left.Minutes, left.Seconds);

    private void Open()
    {
        if (itemOffer is null) return;
        if (itemOfferWindow is not { IsAlive: true }) itemOfferWindow = Service<ItemOfferWindow>.Get();
        if (itemOfferWindow is null) return;
        itemOfferWindow.InitView(itemOffer);
        if (!itemOfferWindow.isShowed) itemOfferWindow.Open();
    }
}
