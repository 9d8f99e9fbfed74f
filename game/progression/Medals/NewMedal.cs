/*
 * Fills and shows a popup for one medal. A caller reaches it through Service and calls Open with
 * the medal, which restarts the rays, sets the icon and colour, passes the texts to the style and
 * then opens the window. The endless rays tween lives in _spin and is killed on reopening, closing
 * and destruction.
 */
using System.Numerics;
using Dornak.Features.Hero;
using Qor.Foundation.Scripts.Styles;
using Dornak.Features.Localization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Medals;

/// <summary>The popup after a medal rose: its icon on the tier's colour, over rays that turn once every five seconds.</summary>
public class NewMedal : AWindow
{
    [Authored] public Image? icon;
    [Authored] public Image? background;
    [Authored] public RectTransform? rays;
    /// <summary>Closes the popup.</summary>
    [Authored] public Button? okButton;
    public Medal? shown;
    private Tween _spin;

    public override void OnCreate()
    {
        base.OnCreate();
        Service<NewMedal>.Set(this);
        okButton?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        _spin.Kill();
        if (ReferenceEquals(Service<NewMedal>.Get(), this)) Service<NewMedal>.Set(null);
    }

    public void Open(Medal medal)
    {
        shown = medal;
        // The tween loops without end, so a second Open without a Close would otherwise leave two
        // of them turning the same rays.
        _spin.Kill();
        // Each loop adds a full 360 degrees at linear speed, so the seam between loops is
        // invisible; SetUpdate(true) keeps it turning while game time is stopped.
        if (rays is not null)
            _spin = rays.Transform.DORotate(new Vector3(0, 0, 360), 5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        var hero = Service<Player>.Get();
        if (icon is not null && hero is { IsAlive: true } && hero.PlayerStats.statsData.Get(medal.StatType) is { } display) icon.sprite = display.icon;
        // The tier colours come from the medal shop's data; without a live shop the background
        // keeps its colour.
        if (background is not null && Service<MedalsWindow>.Get() is { IsAlive: true, data: { } data }) background.color = data.ColorOf(medal.medalType);
        if (style is not null)
        {
            style.SetVariable("description", medal.GetDescription());
            style.SetVariable("stat", medal.StatType.ToString());
            style.SetVariable("statName", LocalizeTextStyle.GetLocalizedString(StatView.NameKey(medal.StatType)));
            style.ApplyStyle("Default");
        }
        Open();
    }

    /// <summary>Whether the rays are turning now.</summary>
    public bool Spinning => _spin.IsActive;

    public override void Close()
    {
        base.Close();
        _spin.Kill();
    }
}
