using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Savables;
using Dornak.Platform;
using Dornak.Platform.Animation;
using Dornak.Platform.Particles;

namespace Dornak.Features.Quests;

/// <summary>A gate or chest of the main quest: closed until opened once, then open for good (saved under its guid).</summary>
public class QuestMainObject : Behaviour
{
    public static readonly int IsOpenedId = Animator.StringToHash("IsOpened");

    /// <summary>The quest item that opens it; authored as "itemType" (a component's "type" key names its class).</summary>
    [Authored("itemType")] public ItemConfigType type;
    [Authored] public string guid = "";
    [Authored] public ParticleSystem? effect;
    [Authored] public Animator? animator;
    /// <summary>Shown while closed (the gate's wings, which block the way).</summary>
    [Authored] public GameObject? closedState;
    /// <summary>Shown once open.</summary>
    [Authored] public GameObject? openedState;

    public SavableBool? isOpened;

    public bool Opened => isOpened?.Value ?? false;

    protected override void Start() => SetUp();

    public void SetUp()
    {
        if (isOpened is not null) return;
        isOpened = new SavableBool(guid + "_isOpened", false);
        if (isOpened.Value) ShowOpen();
    }

    /// <summary>Opens once: saved, the animator's "IsOpened", the effect. False when it was open already.</summary>
    public bool Open()
    {
        SetUp();
        if (isOpened!.Value) return false;
        isOpened.Value = true;
        ShowOpen();
        effect?.Play();
        return true;
    }

    private void ShowOpen()
    {
        animator?.SetBool(IsOpenedId, true);
        if (closedState is not null && closedState.ActiveSelf) closedState.SetActive(false);
        if (openedState is not null && !openedState.ActiveSelf) openedState.SetActive(true);
    }
}
