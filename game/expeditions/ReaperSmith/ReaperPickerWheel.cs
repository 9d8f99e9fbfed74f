using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>One sector's look: the item's icon on its rarity's colour.</summary>
public readonly record struct ReaperPickerWheelSectorData(string Icon, Color Color);

public class ReaperPickerWheelSector : Behaviour
{
    [Authored] public Image? iconImage;
    [Authored] public Image? backImage;

    public void SetData(ReaperPickerWheelSectorData data)
    {
        if (iconImage is not null) iconImage.sprite = data.Icon;
        if (backImage is not null) backImage.color = data.Color;
    }
}

/// <summary>
/// The smith's wheel of six sectors, sector i covering the angles [60 i, 60 i + 60) of its turning part. It only
/// shows a turn the smith has already decided: it turns by that many degrees (several whole turns, easing out) and
/// reports the sector it stops on.
/// </summary>
public class ReaperPickerWheel : Behaviour
{
    public const int SECTORS_AMOUNT = ReaperSmithState.SectorsAmount;

    [Authored] public List<ReaperPickerWheelSector> sectorsList = new();
    [Authored] public RectTransform? spinningAxisTransform;
    [Authored] public float spinDuration = 3f;

    private Tween _spin;

    public bool IsSpinning => _spin.IsActive;

    /// <summary>The turning part's angle about the view axis, in [0, 360).</summary>
    public float Angle => spinningAxisTransform is null ? 0f : ReaperSmithState.Wrap(spinningAxisTransform.Transform.LocalEulerAngles.Z);

    public static int GetIndex(float angle) => ReaperSmithState.GetIndex(angle);

    /// <summary>Turns back by <paramref name="turn"/> degrees and calls back with the sector shown (at once when skipping).</summary>
    public void Spin(float turn, bool isSkipAnimation, Action<int> onStopped)
    {
        _spin.Kill();
        var start = Angle;
        var final = ReaperSmithState.Wrap(start - turn);
        var index = GetIndex(final);
        if (spinningAxisTransform is null || isSkipAnimation || spinDuration <= 0)
        {
            SetAngle(final);
            onStopped(index);
            return;
        }
        var axis = spinningAxisTransform.Transform;
        // Through every whole turn, not the shortest way: the wheel is seen to spin.
        _spin = Tweens.To(() => 0f, t => axis.LocalEulerAngles = new Vector3(0, 0, start - t), turn, spinDuration)
            .SetEase(Ease.OutExpo)
            .OnComplete(() =>
            {
                SetAngle(final);
                onStopped(index);
            });
    }

    /// <summary>Stops a turn where it is meant to end, without calling back (the window closed).</summary>
    public void Stop(float finalAngle)
    {
        if (!_spin.IsActive) return;
        _spin.Kill();
        SetAngle(finalAngle);
    }

    public void Refresh()
    {
        _spin.Kill();
        SetAngle(0f);
    }

    public void SetSectorsData(IReadOnlyList<ReaperPickerWheelSectorData> data)
    {
        var n = Math.Min(sectorsList.Count, data.Count);
        for (var i = 0; i < n; i++) sectorsList[i]?.SetData(data[i]);
    }

    private void SetAngle(float angle)
    {
        if (spinningAxisTransform is not null) spinningAxisTransform.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    protected override void OnDestroy() => _spin.Kill();
}
