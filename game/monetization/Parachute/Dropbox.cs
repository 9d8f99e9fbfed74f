using System.Numerics;
using Dornak.Features.Ads;
using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace Dornak.Features.Parachute;

/// <summary>
/// One item parachute: a crate under a canopy that falls to its landing height, carries one equipment item and
/// opens its window when the hero touches it. A rewarded ad takes the item into the inventory. With a lifetime it
/// stays until its bar runs out (or its item is claimed), whatever the window does; without one, closing the
/// window sends it away.
/// </summary>
public sealed class Dropbox : Behaviour, IAdParachute
{
    public const float LandingHeight = 4.8f;
    public const float FallSeconds = 2f;
    public const string PlayerTag = "Player";
    /// <summary>The item's name floats over the hero four text units high; a unit is 16 font points.</summary>
    public const float NameSize = 4f * 16f;

    /// <summary>The lifetime bar's fill, scaled along x from 1 to 0.</summary>
    [Authored] public Transform? filler;
    /// <summary>The whole lifetime bar, shown only with a lifetime.</summary>
    [Authored] public GameObject? lifetimeBar;

    public bool hasLifetime;
    /// <summary>Seconds.</summary>
    public float lifetime;
    public ItemLoot? item;
    public Player? player;
    public NewItem? newItem;
    /// <summary>This parachute's window was counted as looked at.</summary>
    public bool collected;

    private float _left;
    private Tween _fall;
    private ParachuteCounters? _counters;

    public string ItemName => item?.item.name ?? "";

    /// <summary>Seconds of lifetime left; 0 without a lifetime.</summary>
    public float LifetimeLeft => hasLifetime ? _left : 0f;

    protected override void Awake()
    {
        // The newest parachute answers the ad's pay-out.
        Service<Dropbox>.Set(this);
        Service<IAdParachute>.Set(this);
    }

    protected override void OnDestroy()
    {
        _fall.Kill();
        // A gone parachute must not be paid out to: its item would land from a destroyed object.
        if (ReferenceEquals(Service<Dropbox>.Get(), this)) Service<Dropbox>.Set(null);
        if (ReferenceEquals(Service<IAdParachute>.Get(), this)) Service<IAdParachute>.Set(null);
    }

    public void SetLifetime(float seconds)
    {
        hasLifetime = seconds > 0f;
        lifetime = seconds;
        _left = seconds;
    }

    /// <summary>Builds the carried item; the lifetime bar starts full.</summary>
    public void Init(Rarity rarity, ItemConfigType type, ItemData data, ItemClassType classType, ParachuteCounters? counters = null)
    {
        _counters = counters;
        item = new ItemLoot(ParachuteRules.MakeItem(rarity, type, data, classType));
        _left = lifetime;
        ShowFill(1f);
    }

    protected override void Start()
    {
        newItem = Service<NewItem>.Get();
        player = Service<Player>.Get();
        _fall = Transform.DOMoveY(LandingHeight, FallSeconds).SetEase(Ease.OutQuad);
        lifetimeBar?.SetActive(hasLifetime);
    }

    protected override void Update()
    {
        if (!hasLifetime) return;
        _left -= Time.DeltaTime;
        if (_left > 0f)
        {
            ShowFill(_left / lifetime);
            return;
        }
        hasLifetime = false;
        CloseAndDestroy();
    }

    private void ShowFill(float fill)
    {
        if (filler is null) return;
        var s = filler.LocalScale;
        filler.LocalScale = new Vector3(Math.Clamp(fill, 0f, 1f), s.Y, s.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTag)) return;
        Service<DropboxWindow>.Get()?.Show(this);
    }

    /// <summary>The window was opened for this parachute: counted once per parachute.</summary>
    public void OnWindowOpened()
    {
        if (collected || _counters is null) return;
        if (_counters.CountCollected()) collected = true;
    }

    /// <summary>The window's watch button: an ad for the item.</summary>
    public void ShowRewardedAds()
    {
        Service<DropboxWindow>.Get()?.CloseFor(this);
        Service<RewardedAdButton>.Get()?.ShowRewardedAds(AdsOffer.AdsItemParachute, null);
    }

    /// <summary>The ad paid out: the item goes into the inventory, its name floats up and the new-item pop-up shows it.</summary>
    public void GiveReward()
    {
        if (item is null || !IsAlive) return;
        _counters?.CountClaimed();
        var hero = player is { IsAlive: true } ? player : Service<Player>.Get();
        item.Collect(hero);
        if (hero is { IsAlive: true })
        {
            var at = hero.healthImage is not null ? hero.healthImage.Transform.Position : hero.Transform.Position + new Vector3(0f, 2.3f, 0f);
            EcsWorld.Default.Post(new SpawnFloatingNumberComponent { text = "<color=green>" + Qor.Foundation.Scripts.Styles.LocalizeTextStyle.GetLocalizedString(item.item.name) + "</color>", position = at, color = Color.White, size = NameSize });
        }
        var popup = newItem is { IsAlive: true } ? newItem : Service<NewItem>.Get();
        LootChain.ShowItem(popup, item.Granted ?? item.item);
        hasLifetime = false;
        CloseAndDestroy();
    }

    /// <summary>Sends the parachute away, unless its lifetime still runs: then it stays until the bar is empty.</summary>
    public void CloseAndDestroy()
    {
        if (hasLifetime) return;
        Service<DropboxWindow>.Get()?.CloseFor(this);
        Destroy(GameObject);
    }
}
