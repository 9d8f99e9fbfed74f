using System.Globalization;
using Dornak.Features.Savables;
using Dornak.Features.Utils;
using Dornak.Platform;
using Dornak.Platform.UI;

namespace Dornak.Features.Store;

/// <summary>A crystal pack's amount, with the promoted amount and its "xN" badge while a promotion runs.</summary>
public sealed class GemsProductComponent : Behaviour
{
    [Authored] public float standardAmount;
    /// <summary>The pack's crystal count as plain digits.</summary>
    [Authored] public Text? amount;
    [Authored] public Text? promotionalAmount;
    /// <summary>The badge; its child text shows the multiplier.</summary>
    [Authored] public GameObject? discount;

    public void EnableNewAmount(float multiplier)
    {
        if (promotionalAmount is null || promotionalAmount.GameObject.ActiveSelf) return;
        if (discount is not null)
        {
            discount.SetActive(true);
            if (discount.GetComponentInChildren<Text>() is { } badge) badge.text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        }
        var baseAmount = int.TryParse(amount?.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        promotionalAmount.GameObject.SetActive(true);
        promotionalAmount.text = (multiplier * baseAmount).ToString(CultureInfo.InvariantCulture);
    }

    public void DisableNewAmount()
    {
        if (promotionalAmount is null || !promotionalAmount.GameObject.ActiveSelf) return;
        promotionalAmount.GameObject.SetActive(false);
        discount?.SetActive(false);
    }
}

/// <summary>
/// A listing sold once: it locks (its canvas group stops taking input) once its product was granted, also after a
/// restart. The manager writes the product's bought mark in the grant's own commit, so the mark and the grant
/// are saved together.
/// </summary>
public sealed class IAPShopOnetimeOffer : Behaviour
{
    /// <summary>The product sold once.</summary>
    [Authored] public string IAPID = "";
    [Authored] public CanvasGroup? group;

    private Action<string>? _onGranted;

    protected override void Start()
    {
        _onGranted ??= _ => Refresh();
        SampleIAPManager.OnUserRewardedForIAPPurchase += _onGranted;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_onGranted is not null) SampleIAPManager.OnUserRewardedForIAPPurchase -= _onGranted;
    }

    public bool IsBought => IAPID.Length > 0 && SampleIAPManager.WasBought(IAPID);

    public void Refresh()
    {
        if (IsBought && (group ?? GameObject.GetComponent<CanvasGroup>()) is { } g) g.interactable = false;
    }
}

/// <summary>A wallet amount in compact form, optionally after the resource's icon; rewritten every 30th frame.</summary>
public sealed class ResourceUITextSetter : Behaviour
{
    [Authored] public ResourceType type;
    [Authored] public bool withIcon;
    [Authored] public Text? text;

    private int _frame;
    private float _shown = float.NaN;

    protected override void Start()
    {
        text ??= GameObject.GetComponent<Text>();
        Write();
    }

    protected override void Update()
    {
        if (++_frame % 30 == 0) Write();
    }

    private void Write()
    {
        if (text is null || ResourcesData.Current is not { } wallet) return;
        var amount = wallet[type];
        if (amount == _shown) return;
        _shown = amount;
        var number = amount.Format();
        text.text = withIcon ? "<sprite=\"" + type + "\" index=0> " + number : number;
    }
}
