using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.WarMachines;

/// <summary>One option of the choose-bonus window: the bonus's icon and name; a selected option punches and takes the bonus's colour.</summary>
public class BonusButtonView : Behaviour
{
    public const float PunchStrength = 0.35f;
    public const float PunchSeconds = 0.4f;
    public const float DeselectedScale = 0.9f;

    /// <summary>The style variable that receives the bonus's name.</summary>
    [Authored] public string name = "name";
    [Authored] public Image? icon;
    [Authored] public Image? background;
    [Authored] public Button? button;

    public LevelBonus? bonus;

    public event Action<BonusButtonView> Click = static _ => { };

    protected override void Awake() => button?.onClick.AddListener(() => Click(this));

    public void SetData(LevelBonus data, StyleContext? context)
    {
        bonus = data;
        if (icon is not null) icon.sprite = data.icon;
        if (context is not null && context.HasVariable(name)) context.SetVariable(name, data.name);
    }

    /// <summary>The punch runs in unscaled time: the window that shows the options holds the game still.</summary>
    public void Select()
    {
        if (background is null) return;
        var t = background.Transform;
        t.LocalScale = Vector3.One;
        t.DOPunchScale(new Vector3(PunchStrength), PunchSeconds, 10, 1f).SetUpdate(true);
        if (bonus is not null) background.color = bonus.color;
    }

    public void Deselect()
    {
        if (background is null) return;
        background.Transform.LocalScale = new Vector3(DeselectedScale);
        background.color = Color.White;
    }
}

/// <summary>A running bonus on the stage HUD: its name, icon and colour.</summary>
public class BonusStatusView : Behaviour
{
    [Authored] public Image? backgroundImage;
    [Authored] public Image? iconImage;
    [Authored] public StyleContext? styleContext;

    public void SetData(string bonusName, string icon, Color color)
    {
        if (styleContext is not null)
        {
            if (styleContext.HasVariable("name")) styleContext.SetVariable("name", bonusName);
            styleContext.ApplyStyle("Default");
        }
        if (iconImage is not null) iconImage.sprite = icon;
        if (backgroundImage is not null) backgroundImage.color = color;
    }
}
