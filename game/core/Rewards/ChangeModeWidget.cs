/*
 * Flips a two-state mode on each button click and redraws the label, its colour and the icon to
 * match. Awake hooks the click and applies Stealth, and later clicks go through the same
 * ChangeMode, so flag and visuals change together.
 */
using Dornak.Features.Hero;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>A button that switches its label between "Aggro" and "Stealth"; starts on "Stealth".</summary>
public class ChangeModeWidget : Behaviour
{
    public const string AggroText = "Aggro";
    public const string StealthText = "Stealth";

    [Authored] public Button? button;
    [Authored] public Image? iconImage;
    [Authored] public Text? text;
    [Authored] public string stealthIcon = "";
    [Authored] public string aggroIcon = "";
    [Authored] public Color stealthColor = Color.White;
    [Authored] public Color aggroColor = Color.White;
    public bool isAggro;
    public Player? player;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(Click);
        ChangeMode(false);
    }

    protected override void Start() => player = Service<Player>.Get();

    public void ChangeMode(bool isAggro)
    {
        // Stored before the null checks, so the mode still switches when no text or image is
        // assigned.
        this.isAggro = isAggro;
        if (text is not null)
        {
            text.text = isAggro ? AggroText : StealthText;
            text.color = isAggro ? aggroColor : stealthColor;
        }
        if (iconImage is not null) iconImage.sprite = isAggro ? aggroIcon : stealthIcon;
    }

    /// <summary>
    /// Negates the stored flag: from false it calls ChangeMode(true), which shows "Aggro" in
    /// aggroColor.
    /// </summary>
    public void Click() => ChangeMode(!isAggro);
}
