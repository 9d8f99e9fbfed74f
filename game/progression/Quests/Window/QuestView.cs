using Dornak.Features.Equipment.Scripts;
using Dornak.Features.Hero;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Platform;
using Dornak.Platform.UI;
using Qor.Foundation.Scripts.Styles;

namespace Dornak.Features.Quests;

/// <summary>A row of the side panel: one running side quest, with how many of its key item are held and needed.</summary>
public sealed class QuestView : Behaviour, IPoolable
{
    [Authored] public StyleContext? style;
    [Authored] public StyleContext? styleContext;
    public ItemConfigType questKey;

    public Quest? Quest => QuestsData.Instance?.GetQuestsDataByKey(questKey);

    public void OnGet() => GameObject.SetActive(true);
    public void OnReclaim() => GameObject.SetActive(false);

    public void Init(ItemConfigType key)
    {
        questKey = key;
        UpdateData();
    }

    /// <summary>The quest's name, "have" and "need" of its key item, in the "Progress" style.</summary>
    public void UpdateData()
    {
        var vars = styleContext ?? style;
        var q = Quest;
        var inventory = Service<Player>.Get() is { IsAlive: true } hero ? hero.Inventory : null;
        var need = 0;
        if (q is not null)
            foreach (var g in q.ItemGoals)
                if (g.itemType == questKey) { need = g.count; break; }
        Set(vars, "quest_key", questKey.ToString());
        Set(vars, "quest_name", LocalizeTextStyle.GetLocalizedString(Scripts.QuestWindow.NameKey(questKey)));
        Set(vars, "have", Quest.CountHeld(inventory, questKey).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(vars, "need", need.ToString(System.Globalization.CultureInfo.InvariantCulture));
        style?.ApplyStyle("Progress");
    }

    private static void Set(StyleContext? s, string name, string value)
    {
        if (s is not null && s.GetVariable(name) != value) s.SetVariable(name, value);
    }
}
