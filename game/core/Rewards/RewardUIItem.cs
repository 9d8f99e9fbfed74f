/*
 * Holds one offered reward and animates its selection. InitItem fills the cell and hooks its
 * button to ChooseRewardWindow.SetCurrentItem, which turns the previous cell off and this one on.
 * OnState and OffState set the flag, glow and background at once, while the height follows through
 * a tween in MoveTo.
 */
using System.Numerics;
using Dornak.Features.Pools;
using Dornak.Features.Services;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.Tweens;
using Dornak.Platform.UI;

namespace Dornak.Features.Rewards;

/// <summary>One reward cell of the choose-reward window: raised and glowing while selected.</summary>
public class RewardUIItem : APoolable
{
    public const float SelectedHeight = 10f;
    public const float MoveDuration = 0.3f;

    public ResourceType resourceType;
    public float amount;
    [Authored] public Button? btnActive;
    [Authored] public Text? amountTxt;
    [Authored] public Image? bgImage;
    [Authored] public Image? iconRes;
    [Authored] public GameObject? glowObj;
    [Authored] public string onSprite = "";
    [Authored] public string offSprite = "";
    /// <summary>The part that rises and drops (the cell's own rectangle when not authored).</summary>
    [Authored] public RectTransform? body;
    public bool isActive;

    private Tween _move;

    /// <summary>The body's current height offset.</summary>
    public float Height => Body.anchoredPosition.Y;

    private RectTransform Body => body ??= RectTransform.Of(this);

    public void InitItem(string iconRes, ResourceType resourceType, float amount)
    {
        if (this.iconRes is not null) this.iconRes.sprite = iconRes;
        this.resourceType = resourceType;
        // Kept unformatted because the window returns this number as the chosen amount; the text
        // is only for display.
        this.amount = amount;
        if (amountTxt is not null) amountTxt.text = amount.Format();
        if (btnActive is not null)
        {
            // Cells come from a pool and can be filled again; without this, each refill would add
            // another click handler.
            btnActive.onClick.RemoveAllListeners();
            btnActive.onClick.AddListener(() => Service<ChooseRewardWindow>.Get()?.SetCurrentItem(this));
        }
        OffState();
    }

    public void OnState()
    {
        MoveTo(SelectedHeight);
        isActive = true;
        glowObj?.SetActive(true);
        if (bgImage is not null && onSprite.Length > 0) bgImage.sprite = onSprite;
    }

    public void OffState()
    {
        isActive = false;
        glowObj?.SetActive(false);
        if (bgImage is not null && offSprite.Length > 0) bgImage.sprite = offSprite;
        // Rest is below zero, not at it: deselecting a fully raised cell moves it from 10 to -10,
        // 20 units in 0.3 s.
        MoveTo(-SelectedHeight);
    }

    private void MoveTo(float height)
    {
        // Stops the running move so two tweens never write the height together; the new one starts
        // from wherever the body is now.
        _move.Kill();
        var rt = Body;
        _move = Tweens.To(() => rt.anchoredPosition.Y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y), height, MoveDuration);
    }
}
