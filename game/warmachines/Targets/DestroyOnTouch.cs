using Dornak.Platform;
using Dornak.Platform.Physics;

namespace Dornak.Features.WarMachines;

/// <summary>A prop that breaks when a war machine drives into it: the intact look goes, the broken one shows.</summary>
public class DestroyOnTouch : Behaviour
{
    public const string MachineTag = "Machine";

    [Authored] public GameObject? original;
    [Authored] public GameObject? destroyed;
    public Collider? collider;

    public bool IsBroken => collider is not null && !collider.Enabled;

    protected override void Awake() => collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != MachineTag || collider is null || !collider.Enabled) return;
        collider.Enabled = false;
        original?.SetActive(false);
        destroyed?.SetActive(true);
    }

    /// <summary>Back to the intact look, breakable again.</summary>
    public void Restore()
    {
        if (collider is not null) collider.Enabled = true;
        original?.SetActive(true);
        destroyed?.SetActive(false);
    }
}
