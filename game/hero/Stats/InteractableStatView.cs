using Dornak.Features.Pools;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Hero;

/// <summary>A stat row that can be tapped: the stats window opens the stat's breakdown with it.</summary>
public class InteractableStatView : APoolable
{
    [Authored] public StatView? statView;
    [Authored] public Button? button;

    public void Init(Stat stat, StatsData statsData, Action onClick)
    {
        statView ??= GetComponent<StatView>();
        button ??= GetComponent<Button>();
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(onClick);
        }
        statView?.Init(stat, statsData);
    }
}
