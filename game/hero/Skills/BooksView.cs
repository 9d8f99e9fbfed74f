using System.Numerics;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Skills.Source;

/// <summary>A skill's unread books in the library: its icon and count; a click reads one.</summary>
public sealed class BooksView : Behaviour
{
    public Image? icon;
    public Text? amount;
    public Text? title;
    public Button? button;
    public AActiveSkill? activeSkill;
    public event Action<AActiveSkill> onRead = static _ => { };

    public void Set(AActiveSkill skill)
    {
        activeSkill = skill;
        if (icon is not null) icon.sprite = skill.icon;
        if (title is not null) title.text = skill.Title;
        button?.onClick.RemoveAllListeners();
        button?.onClick.AddListener(Clicked);
        UpdateView(skill);
    }

    public void Clicked()
    {
        if (activeSkill is null) return;
        onRead(activeSkill);
        UpdateView(activeSkill);
    }

    public void UpdateView(AActiveSkill skill)
    {
        if (amount is not null) amount.text = skill.books.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static BooksView Create(Transform parent)
    {
        var rt = UiFactory.Element(parent, "Book", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 74));
        var v = rt.GameObject.AddComponent<BooksView>();
        DeckLook.Plate(rt, DeckLook.Slot, raycast: true);
        v.button = rt.GameObject.AddComponent<Button>();
        v.button.targetGraphic = rt.GetComponent<Image>();
        rt.GameObject.AddComponent<Dornak.Features.UI.ButtonScaleAnimator>();
        v.icon = UiFactory.Image(rt.Transform, "Icon", Color.White, new Vector2(36, 36));
        v.icon.RectTransform.anchoredPosition = new Vector2(0, 8);
        v.icon.preserveAspect = true;
        v.icon.raycastTarget = false;
        var titleRt = DeckLook.At(rt.Transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(66, 12));
        v.title = UiFactory.Label(titleRt.Transform, "Text", "", 7, DeckLook.Title, TextAnchor.MiddleCenter);
        var countRt = DeckLook.At(rt.Transform, "Amount", new Vector2(1, 1), new Vector2(-6, -4), new Vector2(30, 14));
        countRt.pivot = new Vector2(1, 1);
        v.amount = UiFactory.Label(countRt.Transform, "Text", "", 10, DeckLook.Accent, TextAnchor.MiddleRight);
        v.amount.bold = true;
        return v;
    }
}
