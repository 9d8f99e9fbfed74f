using System.Globalization;
using System.Numerics;
using Dornak.Features.Hud;
using Dornak.Features.Loot;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Particles;
using Dornak.Platform.Physics;
using Dornak.Platform.Tweens;

namespace KorvelGames.Expeditions;

/// <summary>
/// A rock or crate of a zone that the avatar breaks with expedition energy. Its durability is the energy still needed
/// and is saved under its position; a broken obstacle pays its silver coins through a small flight and stays gone in
/// later visits. Fog over it hides it (no bubble, not reachable) until the fog lifts.
/// </summary>
public class Obstacle : AQuestTarget
{
    public const string HitReason = "Obstacle Hit";
    public const int CloudLayerMask = 1 << 17;
    public const string CloudTag = "Cloud";
    public const string SpentTextFormat = "<sprite=\"{0}\" index=0> -{1}";
    public const string GainedTextFormat = "<sprite=\"{0}\" index=0> +{1}";
    /// <summary>The energy a strike spent reads at the size of the other floating numbers, the coins won half again as large.</summary>
    public const float SpentTextSize = 40f;
    public const float GainedTextSize = 60f;

    [Authored] public MeshRenderer? meshRenderer;
    [Authored] public List<MeshRenderer> subMeshRenderers = new();
    [Authored] public EnergyRequireBubble? energyRequireBubble;
    [Authored] public int energyToDestroy = 25;
    [Authored] public float showBubbleDistance = 5f;
    [Authored] public float selectionScaleMultiplier = 1.2f;
    [Authored] public Color selectionColor = new(1f, 1f, 1f, 0.35f);
    [Authored] public Color selectionOutlineColor = new(1f, 0.35f, 0.35f, 1f);

    private SavableInt? _currentDurability;
    private SavableInt? _coinsOwed;
    private PlayerCharacter? _playerCharacter;
    private ResourcesData? _resourcesData;
    private Cloud? _coveringCloud;
    private Color _defaultRim;
    private Color _defaultOutline;
    private Vector3 _meshBaseScale = Vector3.One;
    private bool _isSelected;
    private bool _destroyed;
    private Action<Cloud>? _onCloudCleaned;
    private Action? _payOwed;

    public bool isDistanceCheck = true;

    public event Action<Obstacle>? DestructionEvent;
    /// <summary>The fog over the obstacle lifted, or there was none (raised on its first frame).</summary>
    public event Action<Obstacle>? UncoveringEvent;

    public int EnergyToDestroy => energyToDestroy;
    public int CurrentDurability => _currentDurability?.Value ?? energyToDestroy;
    /// <summary>Silver coins broken out of this obstacle and not yet in the wallet (unscaled).</summary>
    public int CoinsOwed => _coinsOwed?.Value ?? 0;
    public virtual bool IsDestroyed => CurrentDurability <= 0;
    public bool IsSelected => _isSelected;
    public Cloud? CoveringCloud => _coveringCloud;
    public bool IsUncovered => _coveringCloud is null || _coveringCloud.IsClean;
    public float SqrDistanceToPlayer => _playerCharacter is null ? float.MaxValue : Vector3.DistanceSquared(_playerCharacter.Transform.Position, Transform.Position);
    public bool IsBubbleShown => energyRequireBubble?.IsShown ?? _bubbleShownFlag;
    private bool _bubbleShownFlag;

    protected override void Awake()
    {
        var p = ZoneKeys.PositionText(Transform.Position);
        _currentDurability = new SavableInt("Expeditions_obstacle(" + p + ")_durability", energyToDestroy);
        _coinsOwed = new SavableInt("Expeditions_obstacle(" + p + ")_coins_owed");
        _onCloudCleaned = OnCloudCleaned;
        _payOwed = PayOwedCoins;
    }

    protected override void Start()
    {
        _playerCharacter = Service<PlayerCharacter>.Get();
        _resourcesData = ResourcesData.Current;
        Initialize();
        // Coins broken out in an earlier run whose flight never ended (the game stopped first) are paid now.
        PayOwedCoins();
        CheckDestruction(startCheck: true);
    }

    private void Initialize()
    {
        if (meshRenderer is not null)
        {
            var block = Block(meshRenderer);
            _defaultRim = block.GetColor(MaterialProperties.RimColorId);
            _defaultOutline = block.GetColor(MaterialProperties.OutlineColorId);
            _meshBaseScale = meshRenderer.Transform.LocalScale;
        }
        if (_playerCharacter is not null && energyRequireBubble is not null)
            energyRequireBubble.SetInitialData(_playerCharacter.AttachedCamera ?? Camera.Main, CurrentDurability);
        _coveringCloud = FindCoveringCloud(Transform.Position);
        if (_coveringCloud is not null) _coveringCloud.CleaningEvent += _onCloudCleaned;
        else UncoveringEvent?.Invoke(this);
    }

    [ThreadStatic] private static Collider[]? t_overlaps;

    /// <summary>The fog whose piece nearest to <paramref name="position"/> overlaps a sphere of 1 m around it; lifted fog has its colliders off.</summary>
    public static Cloud? FindCoveringCloud(Vector3 position)
    {
        var found = t_overlaps ??= new Collider[32];
        var n = Physics.OverlapSphere(position, 1f, found, CloudLayerMask, QueryTriggerInteraction.Collide);
        CloudElement? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.GameObject.CompareTag(CloudTag)) continue;
            var element = c.GetComponent<CloudElement>() ?? c.GetComponentInParent<CloudElement>();
            if (element?.ParentCloud is null) continue;
            var d = Vector3.DistanceSquared(element.Transform.Position, position);
            if (d < best)
            {
                best = d;
                nearest = element;
            }
        }
        return nearest?.ParentCloud;
    }

    private void OnCloudCleaned(Cloud cloud)
    {
        cloud.CleaningEvent -= _onCloudCleaned;
        UncoveringEvent?.Invoke(this);
    }

    protected override void Update()
    {
        if (!isDistanceCheck || _playerCharacter is not { IsAlive: true } avatar) return;
        var nearby = avatar.obstaclesDistanceSorted;
        var inRange = SqrDistanceToPlayer <= showBubbleDistance * showBubbleDistance;
        if (inRange && IsUncovered)
        {
            if (!nearby.Contains(this)) nearby.Add(this);
        }
        else
        {
            nearby.Remove(this);
            ShowBubble(false);
        }
        // One sort a frame for the whole list, whichever obstacle gets here first.
        avatar.SortNearbyObstacles();
    }

    /// <summary>One strike offering <paramref name="energyAmount"/>: takes what the obstacle still needs and the wallet holds.</summary>
    public virtual void Hit(int energyAmount)
    {
        if (IsDestroyed) return;
        var spent = IsLocked ? 0 : Math.Min(energyAmount, CurrentDurability);
        if (spent > 0 && _resourcesData is not null)
        {
            var held = (int)MathF.Round(_resourcesData[ResourceType.ExpeditionsEnergy], MidpointRounding.ToEven);
            spent = Math.Max(0, Math.Min(spent, held));
            _resourcesData.Add(ResourceType.ExpeditionsEnergy, -spent, HitReason);
        }
        _currentDurability!.Value = CurrentDurability - spent;
        energyRequireBubble?.UpdateDurability(CurrentDurability);
        if (spent <= 0) energyRequireBubble?.DisplayError();
        else
        {
            var at = (energyRequireBubble?.Transform.Position ?? Transform.Position) + Vector3.UnitY;
            PostText(string.Format(CultureInfo.InvariantCulture, SpentTextFormat, nameof(ResourceType.ExpeditionsEnergy), spent), at, SpentTextSize);
        }
        if (meshRenderer is not null)
        {
            var t = meshRenderer.Transform;
            if (Tweens.IsTweening(t)) t.DOKill();
            t.DOPunchScale(new Vector3(0.1f), 0.2f, 10, 1f);
        }
        CheckDestruction(startCheck: false);
    }

    private static void PostText(string text, Vector3 at, float size) =>
        EcsWorld.Default.Post(new SpawnFloatingNumberComponent { text = text, position = at, color = Color.White, size = size });

    private void CheckDestruction(bool startCheck)
    {
        if (CurrentDurability > 0 || _destroyed) return;
        _destroyed = true;
        if (!startCheck) GiveReward();
        _playerCharacter?.obstaclesDistanceSorted.Remove(this);
        AchieveQuestTarget();
        DestructionEvent?.Invoke(this);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The coins are owed from this moment (saved), paid when the flight lands; a flight cut short pays them as it
    /// goes, and a run that ended first pays them on the obstacle's next first frame. No flight, no coins.
    /// </summary>
    private void GiveReward()
    {
        var loot = new ResourcesLoot(ResourceType.ExpeditionsCoinSilver, energyToDestroy);
        var data = loot.GetData();
        _coinsOwed!.Value = energyToDestroy;
        if (!ResourceParticles.Emit(data.icon, Transform.Position + new Vector3(0, 3, 0), _payOwed!))
            _coinsOwed.Value = 0;
        var avatarAt = _playerCharacter is { IsAlive: true } a ? a.Transform.Position : Transform.Position;
        PostText(string.Format(CultureInfo.InvariantCulture, GainedTextFormat, nameof(ResourceType.ExpeditionsCoinSilver), energyToDestroy), avatarAt + new Vector3(0, 4, 0), GainedTextSize);
    }

    private void PayOwedCoins()
    {
        if (_coinsOwed is not { Value: > 0 } owed) return;
        var amount = owed.Value;
        owed.Value = 0;
        new ResourcesLoot(ResourceType.ExpeditionsCoinSilver, amount).Collect();
    }

    public virtual void Select()
    {
        if (meshRenderer is null) { _isSelected = true; return; }
        meshRenderer.Transform.DOKill();
        meshRenderer.Transform.DOScale(_meshBaseScale * selectionScaleMultiplier, 0.2f);
        Paint(selectionColor, selectionOutlineColor);
        _isSelected = true;
    }

    public virtual void Deselect()
    {
        if (meshRenderer is null) { _isSelected = false; return; }
        meshRenderer.Transform.DOKill();
        meshRenderer.Transform.DOScale(_meshBaseScale, 0.2f);
        Paint(_defaultRim, _defaultOutline);
        _isSelected = false;
    }

    private void Paint(Color rim, Color outline)
    {
        if (meshRenderer is not null) Paint(meshRenderer, rim, outline);
        foreach (var r in subMeshRenderers) Paint(r, rim, outline);
    }

    private static void Paint(MeshRenderer renderer, Color rim, Color outline)
    {
        var block = Block(renderer);
        block.SetColor(MaterialProperties.RimColorId, rim);
        block.SetColor(MaterialProperties.OutlineColorId, outline);
    }

    private static MaterialProperties Block(MeshRenderer renderer) =>
        renderer.GetComponent<MaterialProperties>() ?? renderer.GameObject.AddComponent<MaterialProperties>();

    /// <summary>The avatar's bubble choice (its nearest three show theirs).</summary>
    public virtual void ShowBubble(bool shown)
    {
        _bubbleShownFlag = shown;
        if (energyRequireBubble is null) return;
        if (shown) energyRequireBubble.Show();
        else energyRequireBubble.Hide();
    }

    public void ShowBubble() => ShowBubble(true);
    public void HideBubble() => ShowBubble(false);
    public void EnableDistanceCheck() => isDistanceCheck = true;
    public void DisableDistanceCheck() => isDistanceCheck = false;

    protected void RaiseDestruction() => DestructionEvent?.Invoke(this);

    protected override void OnApplicationQuit() => PayOwedCoins();

    protected override void OnDestroy()
    {
        if (_coveringCloud is not null && _onCloudCleaned is not null) _coveringCloud.CleaningEvent -= _onCloudCleaned;
        if (meshRenderer is not null) meshRenderer.Transform.DOKill();
    }
}
