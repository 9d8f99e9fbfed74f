using System.Globalization;
using Dornak.Features.Hero;
using Dornak.Features.Processing;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Ecs;
using Dornak.Platform.Physics;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>
/// A broken-down vehicle in the world: the hero pays its stone once on walking up to it, then repairs it by standing
/// next to it; done, the repaired model replaces the broken one. Nothing is saved: every load shows it broken again.
/// </summary>
public class BrokenMachine : Behaviour, IProcessable
{
    public const string Reason = "repair car";
    public const string PriceFormat = "{0}/{1} <sprite=\"Stone\" index=0>";

    [Authored] public float timeForRepairing = 2f;
    [Authored] public int cost = 5;
    [Authored] public Text? costTMP;
    [Authored] public GameObject? repairedRoot;
    [Authored] public GameObject? brokenRoot;
    /// <summary>The repair gauge; its parent is the gauge's frame.</summary>
    [Authored] public Image? progress;

    public bool isRepairing;
    public bool startedRepairing;
    public bool isRepaired;
    public Player? player;
    public float currentRepairTime;

    private Resource? _stone;
    private Action? _updateCost;
    private Entity _entity;

    protected override void Awake()
    {
        _entity = EcsWorld.Default.NewEntity();
        _entity.Add(new ProcessableComponent { processable = this });
    }

    protected override void Start()
    {
        player = Service<Player>.Get();
        _stone = ResourcesData.Of(player)?.GetResource(ResourceType.Stone);
        if (_stone is not null)
        {
            _updateCost ??= UpdateCost;
            _stone.ValueChanged += _updateCost;
        }
        UpdateCost();
        GaugeFrame?.SetActive(false);
        repairedRoot?.SetActive(false);
        brokenRoot?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_stone is not null && _updateCost is not null) _stone.ValueChanged -= _updateCost;
        if (_entity.IsAlive) _entity.Destroy();
    }

    private GameObject? GaugeFrame => progress?.Transform.Parent?.GameObject;

    // The price is written while it shows; a change while it is hidden (the machine out of sight while the stone
    // counts up at every kill) is written by the frame step once it shows again.
    private bool _costStale;

    public void UpdateCost()
    {
        if (costTMP is null) return;
        if (!costTMP.IsActiveAndEnabled)
        {
            _costStale = true;
            return;
        }
        _costStale = false;
        var held = _stone?.GetAmount() ?? 0f;
        // The text of PriceFormat, written into a span first: the text on show again makes no string. Piece by
        // piece, as an interpolated text would format the float through a box at every stone gained.
        Span<char> buffer = stackalloc char[128];
        var n = 0;
        if (SpanText.Append(buffer, ref n, held) && SpanText.Append(buffer, ref n, "/") && SpanText.Append(buffer, ref n, cost)
            && SpanText.Append(buffer, ref n, " <sprite=\"Stone\" index=0>"))
        {
            if (!buffer[..n].SequenceEqual(costTMP.text)) costTMP.text = new string(buffer[..n]);
        }
        else costTMP.text = string.Format(CultureInfo.InvariantCulture, PriceFormat, held.ToString(CultureInfo.InvariantCulture), cost);
        costTMP.color = held >= cost ? Color.White : Color.Red;
    }

    protected override void OnTriggerEnter(Collider other) => OnTouchEnter(other);
    protected override void OnTriggerExit(Collider other) => OnTouchExit(other);

    public void OnTouchEnter(Collider other)
    {
        if (isRepaired || !other.GameObject.CompareTag("Player")) return;
        if (!startedRepairing)
        {
            var wallet = ResourcesData.Of(player);
            if (wallet is null || !wallet.TryTake(ResourceType.Stone, cost, Reason).Paid) return;
            GaugeFrame?.SetActive(true);
            if (costTMP is not null) costTMP.Enabled = false;
            startedRepairing = true;
        }
        isRepairing = true;
    }

    // Only the hero walking away pauses the repair: an enemy or a pickup passing through must not stall a hero
    // who stands still next to the machine.
    public void OnTouchExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) isRepairing = false;
    }

    public void Process(float deltaTime)
    {
        if (_costStale && costTMP is { IsActiveAndEnabled: true }) UpdateCost();
        if (isRepaired || !isRepairing) return;
        currentRepairTime += deltaTime;
        if (currentRepairTime >= timeForRepairing)
        {
            isRepaired = true;
            repairedRoot?.SetActive(true);
            brokenRoot?.SetActive(false);
        }
        if (progress is not null) progress.fillAmount = timeForRepairing > 0f ? MathUtil.Clamp01(currentRepairTime / timeForRepairing) : 1f;
    }
}
