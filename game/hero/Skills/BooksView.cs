/*
 * Shows one skill's unread books and turns clicks into read requests. Set binds the tile to a
 * skill; a click raises onRead for a subscriber to act on, then the count is redrawn.
 */
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>A skill's unread books in the library: its icon and count; a click reads one.</summary>
public sealed class BooksView : Behaviour
{
    // Written with the book's template (tools/scenes/make_skills.py).
    [Authored] public Image? icon;
    [Authored] public Text? amount;
    [Authored] public Text? title;
    [Authored] public Button? button;
    public AActiveSkill? activeSkill;
    public event Action<AActiveSkill> onRead = static _ => { };

    public void Set(AActiveSkill skill)
    {
        activeSkill = skill;
        if (icon is not null) icon.sprite = skill.icon;
        if (title is not null) title.text = skill.Title;
        // Set may run again for another skill, so earlier listeners go first; otherwise one click
        // would raise onRead twice.
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(Clicked);
        UpdateView(skill);
    }

    public void Clicked()
    {
        if (activeSkill is null) return;
        // Listeners run first, so the count written next includes their change.
        onRead(activeSkill);
        UpdateView(activeSkill);
    }

    public void UpdateView(AActiveSkill skill)
    {
        if (amount is not null) amount.text = skill.books.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

}
