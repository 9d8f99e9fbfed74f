using Dornak.Platform;
using Dornak.Platform.UI;

namespace KorvelGames.Expeditions.VardelosStuff;

/// <summary>One treasure map drawn as pieces; each finished task of its link reveals the next piece.</summary>
public class PilotTasksProgressWidget : Behaviour
{
    [Authored] public Text? countText;
    [Authored] public List<Image> partsImages = new();
    [Authored] public string key = "";
    [Authored] public int startProgress;

    public PilotMapProgress progress = null!;

    protected override void Awake()
    {
        progress = new PilotMapProgress(key, startProgress, partsImages.Count);
        for (var i = 0; i < partsImages.Count; i++)
            if (partsImages[i] is { } piece) piece.color = piece.color.WithAlpha(i < progress.currentProgress.Value ? 1f : 0f);
        if (countText is not null) countText.text = progress.CountText;
    }

    /// <summary>Reveals the next piece and gives it, or none when the map is complete.</summary>
    public Image? IncreaseProgress()
    {
        var index = progress.IncreaseProgress();
        if (countText is not null) countText.text = progress.CountText;
        if (index < 0 || partsImages[index] is not { } piece) return null;
        piece.color = piece.color.WithAlpha(1f);
        return piece;
    }
}

/// <summary>Which finished tasks reveal a piece of which map.</summary>
public sealed class PilotWidgetLink
{
    public List<int> tasksIndexes = new();
    public PilotTasksProgressWidget? progressWidget;
}
