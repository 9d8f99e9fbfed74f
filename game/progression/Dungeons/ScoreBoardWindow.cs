using System.Globalization;
using Dornak.Features.Services;
using Dornak.Features.Windows;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Dungeon.Scripts;

/// <summary>The online high scores, one row per entry in the order the service gave them, best first.</summary>
public class ScoreBoardWindow : AWindow
{
    /// <summary>No list has arrived (yet): the service could not be reached.</summary>
    public const string NotArrivedStyle = "NotArrived";
    /// <summary>A list arrived and holds nobody.</summary>
    public const string EmptyStyle = "Empty";

    [Authored] public Template? entryTemplate;
    [Authored] public GameObject? root;

    public readonly List<ScoreBoardEntry> entries = new();

    public override void OnCreate()
    {
        base.OnCreate();
        Service<ScoreBoardWindow>.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Service<ScoreBoardWindow>.Get(), this)) Service<ScoreBoardWindow>.Set(null);
    }

    /// <summary>Fills the rows (places from 1), then opens; without a list it opens empty and says none arrived.</summary>
    public void Open(ScoreBoard[]? list)
    {
        ClearRows();
        if (list is not null && entryTemplate is not null && root is not null)
        {
            for (var i = 0; i < list.Length; i++)
            {
                var row = entryTemplate.Instantiate(root.Transform).GetComponent<ScoreBoardEntry>();
                if (row is null) continue;
                row.SetData(i + 1, list[i].username, list[i].score);
                entries.Add(row);
            }
        }
        styleValue = list is null ? NotArrivedStyle : list.Length == 0 ? EmptyStyle : "Default";
        base.Open();
    }

    /// <summary>Opened by a request: the list the ladder window holds.</summary>
    public override void Open() => Open(Service<LadderDungeonWindow>.Get() is { IsAlive: true } ladder ? ladder.scoreBoard : null);

    public override void Close()
    {
        ClearRows();
        base.Close();
    }

    private void ClearRows()
    {
        foreach (var row in entries)
            if (row.IsAlive) Destroy(row.GameObject);
        entries.Clear();
    }

    public override void RefreshView() { }
}

/// <summary>One row of the high scores.</summary>
public class ScoreBoardEntry : Behaviour
{
    [Authored] public Text? place;
    [Authored] public Text? name;
    [Authored] public Text? score;

    public void SetData(int place, string name, int score)
    {
        if (this.place is not null) this.place.text = place.ToString(CultureInfo.InvariantCulture);
        if (this.name is not null) this.name.text = name;
        if (this.score is not null) this.score.text = score.ToString(CultureInfo.InvariantCulture);
    }
}
