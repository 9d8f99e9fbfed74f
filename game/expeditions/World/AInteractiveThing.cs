using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Savables;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Physics;
using KorvelGames.Expeditions.UI;

namespace KorvelGames.Expeditions;

/// <summary>
/// A zone object used through the confirm window: walking into its trigger offers it, confirming pays its optional
/// price and runs it. Whether it was used is saved under its position, so a thing used in an earlier visit replays its
/// use on its first frame (without being counted again).
/// </summary>
public abstract class AInteractiveThing : AQuestTarget
{
    public const string PlayerTag = "Player";

    [Authored] public string windowName = "Interaction";
    [Authored] public string windowInfo = "Do you want to interact?";
    [Authored] public string windowConfirmation = "Yes";
    [Authored] public Cost? interactionCost;
    [Authored] public bool deactivateAfterInteraction = true;
    [Authored] public bool paymentAfterFirstInteraction;

    protected bool isActive = true;
    protected SavableBool? isInteracted;
    protected InteractionConfirmWindow? confirmWindow;

    public event Action<AInteractiveThing>? InteractingEvent;

    public bool IsInteracted => isInteracted?.Value == true;
    public ICost? InteractionCost => interactionCost;
    public bool IsActive => isActive;
    public bool IsValid => !IsLocked && isActive && confirmWindow is { IsAlive: true };

    public abstract void Interact();

    /// <summary>The window's title in the player's language (authored texts may be localization keys; plain texts stay).</summary>
    protected virtual string WindowTitle() => LocalizeTextStyle.GetLocalizedString(windowName);
    public virtual void Initialize() { }
    // "Finalize" is the destructor's name in C#: the last step of a thing's life is called this instead.
    public virtual void FinalizeThing() { }

    protected override void Awake() => isInteracted = new SavableBool(ZoneKeys.InteractedKey(Transform.Position));

    protected override void Start()
    {
        confirmWindow = Service<InteractionConfirmWindow>.Get();
        Initialize();
        if (IsInteracted && deactivateAfterInteraction) OnConfirmClicked();
    }

    protected override void OnDestroy() => FinalizeThing();

    /// <summary>A collider entered the thing's trigger (through its <see cref="InteractionZoneTrigger"/>).</summary>
    public void OnTouchEnter(Collider other)
    {
        if (confirmWindow is not { IsAlive: true }) confirmWindow = Service<InteractionConfirmWindow>.Get();
        if (!IsValid || !other.GameObject.CompareTag(PlayerTag)) return;
        var price = !IsInteracted || paymentAfterFirstInteraction ? interactionCost : null;
        _offered = true;
        confirmWindow!.Open(WindowTitle(), LocalizeTextStyle.GetLocalizedString(windowInfo),
            LocalizeTextStyle.GetLocalizedString(windowConfirmation), OnConfirmClicked, price);
    }

    // Whether the confirm window standing open is this thing's offer: walking out closes it, also once the thing has
    // been used (a used one-off thing is no longer valid, and its window would otherwise stay up until another opens).
    private bool _offered;

    public void OnTouchExit(Collider other)
    {
        if (other.GameObject.CompareTag(PlayerTag)) WithdrawOffer();
    }

    // A thing put away while its offer stands (an opened chest, a picked-up shell) hears no exit any more.
    protected override void OnDisable() => WithdrawOffer();

    private void WithdrawOffer()
    {
        if (!_offered) return;
        _offered = false;
        if (confirmWindow is { IsAlive: true, IsVisible: true }) confirmWindow.Close();
    }

    public void OnConfirmClicked()
    {
        Interact();
        if (deactivateAfterInteraction) isActive = false;
        if (isInteracted is null || isInteracted.Value) return;
        isInteracted.Value = true;
        InteractingEvent?.Invoke(this);
    }
}

/// <summary>Hands the trigger of a thing's interaction zone (a child object, so it can be switched off) to the thing.</summary>
public sealed class InteractionZoneTrigger : Behaviour
{
    [Authored] public AInteractiveThing? thing;

    protected override void Awake() => thing ??= GetComponentInParent<AInteractiveThing>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other) => thing?.OnTouchEnter(other);
    protected override void OnTriggerExit(Collider other) => thing?.OnTouchExit(other);
}
