using Dornak.Features.Pools;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hud;

/// <summary>A world-space text that pops up, rises and fades (damage numbers, collected amounts).</summary>
public class FloatingNumber : Behaviour, IPoolable
{
    [Authored] public Transform? transform;
    [Authored] public Text? textLabel;
    public bool initialized;
    public float timeAlive;

    protected override void Awake()
    {
        transform ??= Transform;
        textLabel ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>Gives its canvas and label room for a text of <paramref name="characters"/> characters, so its first showing lays out without growing.</summary>
    public void PrepareLayout(int characters)
    {
        GameObject.GetComponent<Canvas>()?.ReserveLayout(4);
        textLabel?.ReserveGlyphs(characters);
    }

    public void OnGet() => GameObject.SetActive(true);

    public void OnReclaim()
    {
        GameObject.SetActive(false);
        initialized = false;
    }
}
