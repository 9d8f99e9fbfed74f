#!/usr/bin/env python3
"""Writes the crystal shop from the shared window pieces of uikit.py:
- content/templates/IAPShopWindow: the promotion banner, the scrolled list of crystal packs and listings, the
  confirmation dialog and the not-enough-crystals note;
- content/templates/CrystalPackRow: one crystal pack (store product) with its plain and promoted amount;
- content/templates/ShopListingRow: one listing bought for crystals, free or for an ad, with its stock, discount and
  sold panels;
- content/templates/AdIapRow: the timed listing that offers a rewarded ad, or after a watch its store purchase with
  a countdown;
- content/templates/NoAdsShopRow: a no-ads product, its store button or its remaining time;
- content/templates/ItemGemBuyPage: the page of an equipment listing, opened over the shop;
- content/templates/CrystalShopHud: the HUD's crystal button at the right edge, with the dot of a waiting free listing.
Run: python3 tools/scenes/make_crystal_shop.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GOLD_TEXT = [1, 0.85, 0.4, 1]
SOFT = [0.11, 0.16, 0.24, 1]
BUY = [0.91, 0.64, 0.24, 1]


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def hidden(n):
    n["active"] = False
    return n


def row_root(name, comps, children):
    return node(name, element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 40)),
                [sliced(SOFT, ppu=3), {"type": "LayoutElement", "preferredHeight": 40}] + comps, children)


def pack_row():
    return row_root("CrystalPackRow", [
        {"type": "SampleIAPProductButton", "button": {"ref": "packBuy"}, "priceText": {"ref": "packPrice"}},
        {"type": "GemsProductComponent", "amount": {"ref": "packAmount"}, "promotionalAmount": {"ref": "packPromo"}, "discount": {"ref": "packBadge"}}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (30, 30)), [image(WHITE, "crystals", preserveAspect=True, raycastTarget=False)]),
        label("Amount", "0", 14, WHITE, "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (42, 0), (62, 0)), id="packAmount", bold=True),
        hidden(label("Promoted", "0", 14, GOLD_TEXT, "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (108, 0), (74, 0)), id="packPromo", bold=True)),
        node("Badge", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (20, 0), (44, 22), id="packBadge"), [image([0.85, 0.25, 0.2, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
            label("Text", "x2", 11, WHITE, "MiddleCenter", id="packBadgeText", bold=True)], active=False),
        plate_button("Buy", "", (110, 30), BUY, 13, id="packBuy", label_id="packPrice",
                     r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (110, 30)), label_name="Price"),
    ])


def listing_row():
    return row_root("ShopListingRow", [
        {"type": "ShopListingRow", "icon": {"ref": "lotIcon"}, "title": {"ref": "lotTitle"}, "count": {"ref": "lotCount"},
         "discountPanel": {"ref": "lotDiscount"}, "discountText": {"ref": "lotDiscountText"}, "soldPanel": {"ref": "lotSold"},
         "button": {"ref": "lotBuy"}, "price": {"ref": "lotPrice"}}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (30, 30)), [image(WHITE, id="lotIcon", preserveAspect=True, raycastTarget=False)]),
        label("Title", "", 13, WHITE, "MiddleLeft", r=rt((0, 0), (0.55, 1), (0, 0.5), (42, 0), (-42, 0)), id="lotTitle", bold=True),
        label("Count", "", 11, MUTED, "MiddleRight", r=rt((0.55, 0), (0.7, 1), (0.5, 0.5), (0, 0), (-4, 0)), id="lotCount"),
        node("Discount", element_rt((0, 1), (0, 1), (0, 1), (2, -2), (36, 14), id="lotDiscount"), [image([0.85, 0.25, 0.2, 1], raycastTarget=False)], [
            label("Text", "-30%", 9, WHITE, "MiddleCenter", id="lotDiscountText", bold=True)], active=False),
        plate_button("Buy", "", (110, 30), BUY, 13, id="lotBuy", label_id="lotPrice",
                     r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (110, 30)), label_name="Price"),
        node("Sold", stretch_rt(), [sliced([0.05, 0.07, 0.1, 0.85], ppu=3, raycast=True)], [
            label("Text", "shop_sold_out", 14, GOLD_TEXT, "MiddleCenter", comps=loc("shop_sold_out"), bold=True)], active=False, id="lotSold"),
    ])


# Each promotion dresses the banner in its own colour and words; "Default" is the banner of any other promotion.
PROMO_COLORS = {"Default": [0.45, 0.18, 0.12, 1], "Welcoming": [0.16, 0.38, 0.22, 1], "Weekend": [0.36, 0.2, 0.5, 1]}
PROMO_TEXTS = {"Default": "shop_promotion", "Welcoming": "shop_promotion_welcoming", "Weekend": "shop_promotion_weekend"}


def promotion_styles(field, values, **extra):
    return {"type": "Styled", "styles": [dict({"style": k, field: v}, **extra) for k, v in values.items()]}


def ad_iap_row():
    """The timed listing: a rewarded ad for gold, or for an hour after a watch the first crystal pack, with its countdown."""
    return row_root("AdIapRow", [
        {"type": "AdvertisingIapButton", "timerText": {"ref": "adIapTimer"}, "adText": {"ref": "adIapAdText"}, "iapText": {"ref": "adIapIapText"},
         "adButton": {"ref": "adIapAd"}, "iapButton": {"ref": "adIapBuy"}, "timer": 3600, "adReward": {"resourceType": "Gold", "amount": 1000}}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (30, 30)), [image(WHITE, "gold", preserveAspect=True, raycastTarget=False)]),
        label("Ad Text", "shop_ad_gold", 13, WHITE, "MiddleLeft", r=rt((0, 0), (0.55, 1), (0, 0.5), (42, 0), (-42, 0)), id="adIapAdText",
              comps=loc("shop_ad_gold"), bold=True),
        hidden(label("Iap Text", "shop_ad_wait", 11, MUTED, "MiddleLeft", r=rt((0, 0), (0.55, 1), (0, 0.5), (42, 0), (-42, 0)), id="adIapIapText",
                     comps=loc("shop_ad_wait"))),
        label("Timer", "", 11, GOLD_TEXT, "MiddleRight", r=rt((0.55, 0), (0.7, 1), (0.5, 0.5), (0, 0), (-4, 0)), id="adIapTimer"),
        plate_button("Watch", "", (110, 30), BUY, 13, id="adIapAd", key="shop_watch",
                     r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (110, 30))),
        node("Buy", element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (110, 30), id="adIapBuy"), [
            sliced(BUY, ppu=3, raycast=True), {"type": "Button"},
            {"type": "SampleIAPProductButton", "productId": "zql.crystallpack.1", "button": {"ref": "adIapBuy"}, "priceText": {"ref": "adIapPrice"}}], [
            label("Price", "", 13, WHITE, "MiddleCenter", id="adIapPrice", bold=True)], active=False),
    ])


def no_ads_row():
    """A no-ads product: its name, then its store button, or while it runs its active mark and remaining time."""
    return row_root("NoAdsShopRow", [
        {"type": "NoAdsShopListing", "title": {"ref": "noAdsName"}, "timer": {"ref": "noAdsTimer"}, "purchased": {"ref": "noAdsActive"},
         "buy": {"ref": "noAdsBuy"}}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (30, 30)), [image(WHITE, "res_ads_coin", preserveAspect=True, raycastTarget=False)]),
        label("Name", "", 12, WHITE, "MiddleLeft", r=rt((0, 0), (0.55, 1), (0, 0.5), (42, 0), (-42, 0)), id="noAdsName", bold=True),
        hidden(label("Active", "noads_purchased", 11, GOLD_TEXT, "MiddleRight", r=rt((0.55, 0), (0.72, 1), (0.5, 0.5), (0, 0), (-4, 0)), id="noAdsActive",
                     comps=loc("noads_purchased"), bold=True)),
        hidden(label("Timer", "", 10, MUTED, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-8, 0), (110, 0)), id="noAdsTimer")),
        node("Buy", element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (110, 30), id="noAdsBuyPlate"), [
            sliced(BUY, ppu=3, raycast=True), {"type": "Button", "id": "noAdsBuyButton"},
            {"type": "SampleIAPProductButton", "id": "noAdsBuy", "button": {"ref": "noAdsBuyButton"}, "priceText": {"ref": "noAdsPrice"}}], [
            label("Price", "", 13, WHITE, "MiddleCenter", id="noAdsPrice", bold=True)]),
    ])


def item_page():
    """The page of an equipment listing: the item, its stats and effect, its price in crystals and the buy button."""
    refs = {"type": "ItemGemBuyPage", "icon": {"ref": "gemIcon"}, "frame": {"ref": "gemFrame"}, "title": {"ref": "gemTitle"},
            "rarity": {"ref": "gemRarity"}, "stats": {"ref": "gemStats"}, "abilityPlain": {"ref": "gemAbility"},
            "abilityText": {"ref": "gemAbilityText"}, "itemCost": {"ref": "gemCost"}, "buy": {"ref": "gemBuy"}}
    inside = [
        label("Name", "", 15, TITLE, "MiddleCenter", r=place_rt(20, 56, 20, 20), id="gemTitle", bold=True),
        label("Rarity", "", 12, TEXT, "MiddleCenter", r=place_rt(20, 76, 20, 16), id="gemRarity"),
        node("Item", element_rt((0, 1), (0, 1), (0, 1), (20, -98), (64, 64)), [sliced(WHITE, ppu=3, id="gemFrame")], [
            node("Icon", stretch_rt(6, 6, 6, 6), [image(WHITE, id="gemIcon", preserveAspect=True, raycastTarget=False)])]),
        label("Stats", "", 11, TEXT, "UpperLeft", r=place_rt(96, 98, 20, 92), id="gemStats"),
        node("Ability", bottom_rt(96, 28, 40, id="gemAbility"), [sliced(SOFT, ppu=3)], [
            label("Text", "", 10, TEXT, "MiddleCenter", r=stretch_rt(4, 0, 4, 0), id="gemAbilityText")], active=False),
        label("Cost", "", 15, TITLE, "MiddleCenter", r=bottom_rt(58, 22, 40), id="gemCost", bold=True),
        plate_button("Buy", "", (140, 34), BUY, 14, id="gemBuy", key="shop_buy",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 34))),
        close_button("close", inside=True),
    ]
    w = window("ItemGemBuyPage", "ItemGemBuyPage", refs, (320, 330), "shop_item_page", inside)
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def shop_window():
    refs = {"list": {"ref": "shopContent"}, "scrollRect": {"ref": "shopScroll"}, "packRow": "CrystalPackRow", "listingRow": "ShopListingRow",
            "promotionPanel": {"ref": "promoPanel"}, "promotionCountdown": {"ref": "promoCountdown"}, "promotionDescription": {"ref": "promoDescription"},
            "standardText": {"ref": "standardText"}, "confirmPanel": {"ref": "confirmPanel"}, "confirmText": {"ref": "confirmText"},
            "confirmIcon": {"ref": "confirmIcon"}, "bntGoldPurchaseConfirmed": {"ref": "confirmYes"}, "cancelButton": {"ref": "confirmNo"},
            "notEnoughPanel": {"ref": "notEnough"}, "timersText": {"ref": "shopTimers"},
            "promotionStyle": {"ref": "promoStyle"}, "adIapRow": "AdIapRow", "noAdsRow": "NoAdsShopRow"}
    inside = [
        label("Standard", "shop_standard", 12, TEXT, "MiddleCenter", r=place_rt(20, 44, 20, 20), id="standardText", comps=loc("shop_standard")),
        node("Promotion", place_rt(20, 42, 20, 24, id="promoPanel"), [
            {"type": "StyleContext", "id": "promoStyle", "initialStyle": "Default", "variables": [{"name": "offer_timer", "value": ""}]},
            sliced([0.45, 0.18, 0.12, 1], ppu=3), promotion_styles("color", PROMO_COLORS)], [
            label("Description", "shop_promotion", 11, GOLD_TEXT, "MiddleLeft", r=stretch_rt(8, 0, 90, 0), id="promoDescription",
                  comps=[promotion_styles("text", PROMO_TEXTS, textStyle="Localize")], bold=True),
            label("Countdown", "00:00:00", 11, WHITE, "MiddleRight", r=stretch_rt(120, 0, 8, 0), id="promoCountdown", bold=True),
        ], active=False),
        label("Timers", "", 9, MUTED, "MiddleCenter", r=place_rt(20, 68, 20, 14), id="shopTimers"),
        scroll_list("Listings", 4, "shopContent", r=stretch_rt(16, 16, 16, 86), scroll_id="shopScroll"),
        node("Not Enough", bottom_rt(20, 24, 80, id="notEnough"), [sliced([0.6, 0.15, 0.12, 1], ppu=3)], [
            label("Text", "shop_not_enough", 12, WHITE, "MiddleCenter", comps=loc("shop_not_enough"), bold=True)], active=False),
        node("Confirm", stretch_rt(40, 60, 40, 60, id="confirmPanel"), [sliced([0.08, 0.11, 0.17, 0.98], ppu=3, raycast=True)], [
            node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -10), (40, 40)), [image(WHITE, id="confirmIcon", preserveAspect=True, raycastTarget=False)]),
            label("Text", "", 13, WHITE, "MiddleCenter", r=place_rt(10, 54, 10, 40), id="confirmText"),
            plate_button("Yes", "", (110, 32), BUY, 14, id="confirmYes", key="shop_buy",
                         r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (-62, 12), (110, 32))),
            plate_button("No", "", (110, 32), [0.45, 0.5, 0.6, 1], 14, id="confirmNo", key="shop_cancel",
                         r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (62, 12), (110, 32))),
        ], active=False),
        close_button("close", inside=True),
    ]
    w = window("IAPShopWindow", "IAPShop", dict({"type": "IAPShopUIManager"}, **refs), (460, 330), "shop_title", inside)
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def hud_button():
    """The crystal button at the HUD's right edge, below the achievements button."""
    return {"name": "CrystalShopHud", "components": [stretch()], "children": [{"name": "Crystal Shop Button", "components": [
        rt((1, 0.5), (1, 0.5), (1, 0.5), (-24, -242), (150, 104)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
        {"type": "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "IAPShop"}},
        {"type": "CrystalShopBadge", "dot": {"ref": "shopDot"}}], "children": [
        node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (60, 60)), [image(WHITE, "crystals", preserveAspect=True, raycastTarget=False)]),
        label("Caption", "shop_button", 20, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-12, 30)), comps=loc("shop_button"), bold=True),
        node("Dot", element_rt((1, 1), (1, 1), (0.5, 0.5), (-10, -10), (22, 22), id="shopDot"),
             [image([0.9, 0.2, 0.2, 1], "ui_circle", raycastTarget=False)], active=False),
    ]}]}


write("CrystalPackRow", pack_row())
write("ShopListingRow", listing_row())
write("IAPShopWindow", shop_window())
write("AdIapRow", ad_iap_row())
write("NoAdsShopRow", no_ads_row())
write("ItemGemBuyPage", item_page())
write("CrystalShopHud", hud_button())
