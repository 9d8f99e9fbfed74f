#!/usr/bin/env python3
"""Writes the HUD templates (content/templates/Hud*.template.json, BuffView, FlyingResourceView,
FloatingNumber). The HUD uses the windows' palette and pieces (tools/scenes/uikit.py) on its own
screen canvas under the windows; its texts are outlined and unstyled. Run: python3 tools/scenes/make_hud.py [CONTENT_DIR]
"""
from uikit import PANEL, PANEL_EDGE, TITLE, TEXT, ACCENT, rt, stretch, panel, write, node, element_rt, stretch_rt, image, label, padding

EXP = "#6fd16a"

def text(name, value, size, color=TEXT, align="MiddleCenter", r=None, bold=False, id=None, outline=True):
    t = {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "bold": bold,
         "raycastTarget": False}
    if id: t["id"] = id
    comps = [r or stretch(), t]
    if outline: comps.append({"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]})
    return {"name": name, "components": comps}

def tip_plate(p):
    """A counter's plate that catches the pointer for its resource tip."""
    p["components"][1].update({"id": "plate", "raycastTarget": True})
    return p

def resource_view():
    """A HUD counter: the wallet's icon of its type and the compact amount, on a dark plate."""
    return {"name": "HudResourceView", "components": [
        rt(size=(220, 64)),
        {"type": "LayoutElement", "preferredWidth": 220, "preferredHeight": 64},
        {"type": "ResourceView", "icon": {"ref": "icon"}, "text": {"ref": "amount"}},
        # Hovered or clicked, the counter says which resource it counts.
        {"type": "ResourceTip", "hitArea": {"ref": "plate"}}],
        "children": [
            tip_plate(panel("Back", stretch(), color=PANEL_EDGE + "e6")),
            {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (52, 52)),
                {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
            text("Amount", "0", 34, TEXT, "MiddleRight", rt((0, 0), (1, 1), (0.5, 0.5), (18, 0), (-88, 0)),
                 bold=True, id="amount"),
        ]}

def buff_view():
    return {"name": "BuffView", "components": [
        rt(size=(76, 76)), {"type": "LayoutElement", "preferredWidth": 76, "preferredHeight": 76},
        {"type": "BuffView", "icon": {"ref": "icon"}, "bg": {"ref": "bg"}, "fill": {"ref": "fill"}}],
        "children": [
            {"name": "Background", "components": [stretch(), {"type": "Image", "id": "bg", "sprite": "ui_circle",
                "raycastTarget": False}]},
            {"name": "Icon", "components": [stretch(12), {"type": "Image", "id": "icon", "preserveAspect": True,
                "raycastTarget": False}]},
            panel("Track", rt((0, 0), (1, 0), (0.5, 0), (0, -14), (-8, 12)), color=PANEL_EDGE + "e6", border=6, children=[
                {"name": "Fill", "components": [stretch(2), {"type": "Image", "id": "fill", "sprite": "ui_button",
                    "imageType": "Filled", "fillMethod": "Horizontal", "color": TITLE, "raycastTarget": False}]}]),
        ]}

def flying_view():
    return {"name": "FlyingResourceView", "components": [
        rt((0, 0), (0, 0), size=(56, 56)),
        {"type": "Image", "id": "image", "preserveAspect": True, "raycastTarget": False},
        {"type": "FlyingResourceView", "image": {"ref": "image"}}]}

def floating_number():
    """A world-space label under the instances root: the canvas sits where the object is."""
    return {"name": "FloatingNumber", "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 5},
        rt(size=(300, 80)),
        {"type": "Text", "id": "label", "text": "", "fontSize": 40, "bold": True, "alignment": "MiddleCenter",
         "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
        {"type": "FloatingNumber", "textLabel": {"ref": "label"}},
        {"type": "FloatingTextProvider"}]}

def hp_bar():
    """A world health bar: HPBarAPI on the root (processed every frame), the bar a world-space canvas child."""
    return {"name": "HPBar", "components": [
        {"type": "HPBarAPI", "canvasC": {"ref": "barCanvas"}, "canvas": {"ref": "barRect"}, "hpSlider": {"ref": "fill"},
         "hpSlider2": {"ref": "trail"}, "hp": {"ref": "hpText"}, "costView": {"ref": "costText"}, "level": {"ref": "levelText"}},
        {"type": "ProcessableProvider"}],
        "children": [
            {"name": "Bar", "position": [0, 2.2, 0], "components": [
                {"type": "Canvas", "id": "barCanvas", "renderMode": "WorldSpace", "sortingOrder": 2},
                rt(size=(180, 26), id="barRect"),
                {"type": "WorldCanvasProvider"}],
             "children": [
                panel("Back", stretch(), color=PANEL_EDGE + "e6", border=8),
                {"name": "Trail", "components": [stretch(3), {"type": "Image", "id": "trail", "sprite": "ui_button",
                    "imageType": "Filled", "fillMethod": "Horizontal", "color": "#ffffff", "raycastTarget": False}]},
                {"name": "Fill", "components": [stretch(3), {"type": "Image", "id": "fill", "sprite": "ui_button",
                    "imageType": "Filled", "fillMethod": "Horizontal", "color": "#6fd16a", "raycastTarget": False}]},
                text("Hp", "", 18, TEXT, r=stretch(), bold=True, id="hpText"),
                text("Level", "", 18, TITLE, r=rt((0, 0.5), (0, 0.5), (1, 0.5), (-6, 0), (40, 26)), bold=True, id="levelText"),
                text("Cost", "", 18, TEXT, r=rt((0.5, 1), (0.5, 1), (0.5, 0), (0, 4), (240, 24)), id="costText"),
             ]},
        ]}

def hud():
    counters = [{"template": "HudResourceView", "name": t, "set": {"ResourceView": {"type": t}}}
                for t in ["Gold", "Wood", "Stone", "Crystal"]]
    level = {"name": "Level", "components": [
        rt((1, 1), (1, 1), (1, 1), (-24, -100), (460, 104)),
        {"type": "LevelView", "levelText": {"ref": "levelText"}, "expText": {"ref": "expText"},
         "expImage": {"ref": "expFill"}}],
        "children": [
            panel("Bar", rt((0, 0.5), (1, 0.5), (0, 0.5), (70, 0), (-70, 44)), color=PANEL_EDGE + "e6", children=[
                {"name": "Fill", "components": [stretch(5), {"type": "Image", "id": "expFill", "sprite": "ui_button",
                    "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0, "color": EXP,
                    "raycastTarget": False}]},
                text("Exp", "0/0", 26, TEXT, r=rt((0, 0), (1, 1), pos=(20, 0), size=(-40, 0)), bold=True, id="expText"),
            ]),
            {"name": "Badge", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (104, 104)),
                {"type": "Image", "sprite": "ui_circle", "color": ACCENT, "raycastTarget": False}],
             "children": [
                {"name": "Ring", "components": [stretch(7), {"type": "Image", "sprite": "ui_circle", "color": PANEL,
                    "raycastTarget": False}]},
                text("Number", "1", 46, TITLE, bold=True, id="levelText"),
             ]},
        ]}
    resources = {"name": "Resources", "components": [
        rt((1, 1), (1, 1), (1, 1), (-24, -24), (0, 64), id="resourcePanel"),
        {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "UpperRight",
         "childControlWidth": False, "childControlHeight": False},
        {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}],
        "children": counters}
    buffs = {"name": "Buffs", "components": [
        rt((1, 1), (1, 1), (1, 1), (-28, -216), (0, 76), id="buffRoot"),
        {"type": "HorizontalLayoutGroup", "spacing": 10, "childAlignment": "UpperRight", "childControlWidth": False, "childControlHeight": False},
        {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"},
        {"type": "BuffsPanel", "buffView": {"template": "BuffView"}, "root": {"ref": "buffRoot"}}]}
    flying = {"name": "Flying Resources", "components": [
        stretch(),
        {"type": "FlyingResourceViews", "resourcePanel": {"ref": "resourcePanel"},
         "particleTemplate": {"template": "FlyingResourceView"}, "amount": 6, "minAnimDuration": 0.55,
         "maxAnimDuration": 0.95, "easeType": "InQuad", "spread": 60}]}
    return {"name": "HUD", "components": [
        {"type": "Canvas", "sortingOrder": 10}, {"type": "GraphicRaycaster"}, stretch(),
        {"type": "HudDebugActions"}, {"type": "WalletPanel", "panel": {"ref": "walletPanel"}, "hint": {"ref": "walletHint"}, "row": "WalletRow"}],
        "children": [level, resources, buffs, flying, wallet_panel()]}


WALLET_ROW = 40


def wallet_panel():
    """The whole wallet (F4), bottom left on top of the window buttons' row (they take the bottom 88 units): it grows
    upward with every resource held, the rows straight in its column and the hint last; hidden until asked for."""
    return node("Wallet Panel", element_rt((0, 0), (0, 0), (0, 0), (24, 112), (440, 0), id="walletPanel"), [
        image([0.06, 0.09, 0.14, 0.85], "ui_panel", imageType="Sliced", border=[24] * 4, raycastTarget=False),
        # Rows take the panel's width and their own preferred height.
        {"type": "VerticalLayoutGroup", "padding": padding(14, 14, 10, 10), "spacing": 4, "childControlWidth": True,
         "childForceExpandWidth": True, "childControlHeight": True},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], [
        node("Hint", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 30)), [{"type": "LayoutElement", "preferredHeight": 30},
            {"type": "Text", "id": "walletHint", "fontSize": 20, "color": [0.72, 0.77, 0.85, 1], "alignment": "MiddleLeft", "raycastTarget": False}]),
    ], active=False)


def wallet_row():
    """One resource of the wallet panel: its icon (with its tip), its name and its amount."""
    return node("Row", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, WALLET_ROW)), [{"type": "LayoutElement", "preferredHeight": WALLET_ROW}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (WALLET_ROW - 4, WALLET_ROW - 4)), [
            image([1, 1, 1, 1], preserveAspect=True), {"type": "ResourceTip"}]),
        label("Name", "", 24, [0.9, 0.93, 0.97, 1], r=stretch_rt(WALLET_ROW + 6, 0, 110, 0)),
        label("Amount", "", 24, [0.96, 0.91, 0.82, 1], "MiddleRight", bold=True),
    ])

write("HudResourceView", resource_view())
write("BuffView", buff_view())
write("FlyingResourceView", flying_view())
write("FloatingNumber", floating_number())
write("Hud", hud())
write("WalletRow", wallet_row())


def resource_tip_popup():
    """The resource tip the whole game shares (made on first use): its own canvas over the windows and the HUD, under
    the system dialogs and the debug console; the box, hidden until a tip shows, fits its text."""
    return {"name": "Resource Tip", "components": [
        {"type": "ResourceTipPopup", "box": {"ref": "box"}, "label": {"ref": "tipText"}},
        # The canvas sizes its rect to the screen.
        {"type": "RectTransform"}, {"type": "Canvas", "sortingOrder": 29000}], "children": [
        node("Tip", element_rt((0, 0), (0, 0), (0.5, 0), (0, 0), (260, 0), id="box"), [
            image([0.06, 0.09, 0.14, 0.94], "ui_panel", imageType="Sliced", border=[24] * 4, raycastTarget=False),
            {"type": "VerticalLayoutGroup", "padding": padding(14, 14, 8, 8), "childControlWidth": True, "childForceExpandWidth": True, "childControlHeight": True},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], [
            node("Text", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), [
                {"type": "Text", "id": "tipText", "fontSize": 24, "color": [0.95, 0.93, 0.88, 1], "alignment": "MiddleCenter", "wrap": True, "raycastTarget": False}])],
            active=False)]}


write("ResourceTipPopup", resource_tip_popup())
write("HPBar", hp_bar())
