#!/usr/bin/env python3
"""Writes content/scenes/UiGallery.scene.json: every UI control on one screen.
The scene is plain data; this script only saves typing. Run: python3 tools/scenes/make_ui_gallery.py [CONTENT_DIR]"""
import os
from uikit import write_json

def rt(amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5), pos=(0, 0), size=(100, 100)):
    amax = amax or amin
    return {"type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}

def top_left(x, y, w, h):
    return rt((0, 1), (0, 1), (0, 1), (x, -y), (w, h))

def stretch(l=0, b=0, r=0, t=0):
    return rt((0, 0), (1, 1), (0.5, 0.5), ((l - r) / 2, (b - t) / 2), (-(l + r), -(b + t)))

def obj(name, rect, comps=(), children=(), id=None, active=True):
    o = {"name": name, "components": [rect] + list(comps), "children": list(children)}
    if id: o["id"] = id
    if not active: o["active"] = False
    return o

def text(s, size=30, color="#ffffff", align="MiddleLeft", **kw):
    d = {"type": "Text", "text": s, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}
    d.update(kw)
    return d

def image(sprite=None, color="#ffffff", **kw):
    d = {"type": "Image", "color": color}
    if sprite: d["sprite"] = sprite
    d.update(kw)
    return d

def panel_img(color="#1d2a3cee"):
    return image("ui_panel", color, imageType="Sliced", border=[24, 24, 24, 24], raycastTarget=False)

def label(name, s, h=44, size=28, id=None, **kw):
    return obj(name, rt(size=(10, h)), [text(s, size, **kw), {"type": "LayoutElement", "preferredHeight": h}], id=id)

def button(name, caption, id, w=220, h=72, interactable=True, color="#3f8cff", icon=None):
    kids = []
    if icon:
        kids.append(obj("Icon", rt((0, 0.5), (0, 0.5), (0, 0.5), (14, 0), (48, 48)), [image(icon, raycastTarget=False, preserveAspect=True)]))
    kids.append(obj("Label", stretch(l=70 if icon else 8, r=8), [text(caption, 28, align="MiddleCenter", bold=True)]))
    return obj(name, rt(size=(w, h)), [
        image("ui_button", color, imageType="Sliced", border=[28, 28, 28, 28], id=id + "Image"),
        {"type": "Button", "id": id, "interactable": interactable},
        {"type": "LayoutElement", "preferredWidth": w, "preferredHeight": h},
    ], kids)

def toggle(name, caption, id, on=False, group=None, w=260):
    t = {"type": "Toggle", "id": id, "isOn": on, "graphic": {"ref": id + "Check"}, "targetGraphic": {"ref": id + "Box"}}
    if group: t["group"] = {"ref": group}
    return obj(name, rt(size=(w, 52)), [image(color="#00000001"), t, {"type": "LayoutElement", "preferredWidth": w, "preferredHeight": 52}], [
        obj("Box", rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (48, 48)), [image("ui_button", "#e8eef8", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=2, id=id + "Box", raycastTarget=False)], [
            obj("Check", rt(size=(38, 38)), [image("ui_check", "#2a9d4b", id=id + "Check", raycastTarget=False)]),
        ]),
        obj("Label", stretch(l=60), [text(caption, 28)]),
    ])

def slider(name, id, value):
    return obj(name, rt(size=(10, 48)), [image(color="#00000001"), {"type": "Slider", "id": id, "minValue": 0, "maxValue": 1, "value": value,
              "fillRect": {"ref": id + "Fill"}, "handleRect": {"ref": id + "Handle"}, "targetGraphic": {"ref": id + "HandleImage"}},
              {"type": "LayoutElement", "preferredHeight": 48}], [
        obj("Background", stretch(b=16, t=16), [image("ui_button", "#0b1422", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3, raycastTarget=False)]),
        obj("Fill Area", stretch(l=10, r=10, b=16, t=16), [], [
            obj("Fill", rt((0, 0), (0.5, 1), (0.5, 0.5), (0, 0), (0, 0)), [image("ui_button", "#57c26b", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3, raycastTarget=False)], id=id + "Fill"),
        ]),
        obj("Handle Area", stretch(l=20, r=20), [], [
            obj("Handle", rt((0.5, 0), (0.5, 1), (0.5, 0.5), (0, 0), (40, 0)), [image("ui_knob", "#ffffff", id=id + "HandleImage")], id=id + "Handle"),
        ]),
    ])

def section(title):
    return label(title, title, 40, 30, color="#9fc2ff", bold=True)

# ---- left: controls ---------------------------------------------------------------------------
controls = obj("Controls", top_left(40, 100, 600, 860), [panel_img(), {"type": "VerticalLayoutGroup", "padding": {"left": 28, "right": 28, "top": 24, "bottom": 24},
        "spacing": 10, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True}], [
    section("Buttons"),
    obj("Buttons", rt(size=(10, 72)), [{"type": "HorizontalLayoutGroup", "spacing": 16, "childControlWidth": False, "childControlHeight": False}, {"type": "LayoutElement", "preferredHeight": 72}], [
        button("Click", "Click me", "clickButton", w=180),
        button("Disabled", "Disabled", "disabledButton", interactable=False, color="#7a8699", w=170),
        button("Settings", "Gear", "iconButton", w=170, icon="button_settings", color="#f0a030"),
    ]),
    label("ClickLabel", "Clicks: 0", id="clickLabel"),
    section("Toggles"),
    obj("ToggleRow", rt(size=(10, 52)), [{"type": "HorizontalLayoutGroup", "spacing": 8}, {"type": "LayoutElement", "preferredHeight": 52}], [
        toggle("Sound", "Sound", "soundToggle", on=True, w=200),
        toggle("Music", "Music", "musicToggle", on=False, w=200),
    ]),
    obj("Difficulty", rt(size=(10, 52)), [{"type": "HorizontalLayoutGroup", "spacing": 8}, {"type": "ToggleGroup", "id": "difficulty"}, {"type": "LayoutElement", "preferredHeight": 52}], [
        toggle("Easy", "Easy", "easyToggle", group="difficulty", w=170),
        toggle("Normal", "Normal", "normalToggle", on=True, group="difficulty", w=170),
        toggle("Hard", "Hard", "hardToggle", group="difficulty", w=170),
    ]),
    label("ToggleLabel", "Sound on, Normal", id="toggleLabel"),
    section("Slider and scroll bar"),
    slider("Slider", "slider", 0.6),
    label("SliderLabel", "Value 0.60", id="sliderLabel"),
    obj("Scrollbar", rt(size=(10, 36)), [image("ui_button", "#0b1422", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3),
        {"type": "Scrollbar", "id": "scrollbar", "handleRect": {"ref": "scrollbarHandle"}, "targetGraphic": {"ref": "scrollbarHandleImage"}, "size": 0.25, "value": 0.3},
        {"type": "LayoutElement", "preferredHeight": 36}], [
        obj("Sliding Area", stretch(l=4, r=4, b=4, t=4), [], [
            obj("Handle", stretch(), [image("ui_button", "#9fc2ff", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3, id="scrollbarHandleImage", raycastTarget=False)], id="scrollbarHandle"),
        ]),
    ]),
    section("Text input"),
    obj("Input", rt(size=(10, 64)), [image("ui_button", "#f4f7fb", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=2),
        {"type": "InputField", "id": "input", "textComponent": {"ref": "inputText"}, "placeholder": {"ref": "inputPlaceholder"}, "characterLimit": 24},
        {"type": "LayoutElement", "preferredHeight": 64}], [
        obj("Placeholder", stretch(l=18, r=18), [text("Type a name (24 max)...", 28, "#8a94a6")]),
        obj("Text", stretch(l=18, r=18), [text("", 28, "#1b2430")]),
    ]),
    label("EchoLabel", "You typed: -", id="echoLabel"),
])
# ids on text components inside the input field
controls["children"][-2]["children"][0]["components"][1]["id"] = "inputPlaceholder"
controls["children"][-2]["children"][1]["components"][1]["id"] = "inputText"

# ---- middle: images ---------------------------------------------------------------------------
def tile(name, comps, caption, children=()):
    return obj(name, rt(size=(120, 140)), [{"type": "LayoutElement", "preferredWidth": 120, "preferredHeight": 140}], [
        obj("Picture", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (100, 100)), comps, list(children)),
        obj("Caption", rt((0, 0), (1, 0), (0.5, 0), (0, 0), (0, 34)), [text(caption, 22, "#c9d6ea", "MiddleCenter")]),
    ])

images = obj("Images", top_left(670, 100, 580, 860), [panel_img(), {"type": "VerticalLayoutGroup", "padding": {"left": 28, "right": 28, "top": 24, "bottom": 24},
        "spacing": 10, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True}], [
    section("Images"),
    obj("Row1", rt(size=(10, 140)), [{"type": "HorizontalLayoutGroup", "spacing": 14}, {"type": "LayoutElement", "preferredHeight": 140}], [
        tile("Colour", [image(color="#e0524d", raycastTarget=False)], "colour"),
        tile("Sprite", [image("gold", raycastTarget=False)], "sprite"),
        tile("Aspect", [image("item_sword", raycastTarget=False, preserveAspect=True)], "aspect"),
        tile("Sliced", [image("ui_panel", "#57c26b", imageType="Sliced", border=[24, 24, 24, 24], raycastTarget=False)], "9-slice"),
    ]),
    obj("Row2", rt(size=(10, 140)), [{"type": "HorizontalLayoutGroup", "spacing": 14}, {"type": "LayoutElement", "preferredHeight": 140}], [
        tile("FillH", [image(color="#2b3a52", raycastTarget=False)], "fill x", [obj("Fill", stretch(), [image("ui_panel", "#f0a030", imageType="Filled", fillMethod="Horizontal", id="fillH", raycastTarget=False)])]),
        tile("FillV", [image(color="#2b3a52", raycastTarget=False)], "fill y", [obj("Fill", stretch(), [image("ui_panel", "#3f8cff", imageType="Filled", fillMethod="Vertical", id="fillV", raycastTarget=False)])]),
        tile("FillR", [image("ui_circle", "#2b3a52", raycastTarget=False)], "radial", [obj("Fill", stretch(), [image("ui_knob", "#e0524d", imageType="Filled", fillMethod="Radial360", fillOrigin=2, id="fillR", raycastTarget=False)])]),
        tile("Missing", [image("no_such_sprite", raycastTarget=False)], "missing"),
    ]),
    section("Raw image, line, canvas group"),
    obj("Row3", rt(size=(10, 130)), [{"type": "HorizontalLayoutGroup", "spacing": 14}, {"type": "LayoutElement", "preferredHeight": 130}], [
        obj("Ring", rt(size=(130, 130)), [{"type": "RawImage", "id": "ring", "raycastTarget": False}, {"type": "LayoutElement", "preferredWidth": 130}]),
        obj("Chart", rt(size=(360, 130)), [image(color="#0b1422", raycastTarget=False), {"type": "LayoutElement", "preferredWidth": 360}], [
            obj("Line", stretch(), [{"type": "UiLine", "id": "chart", "thickness": 5, "color": "#57c26b", "raycastTarget": False}]),
        ]),
    ]),
    obj("Faded", rt(size=(10, 72)), [{"type": "CanvasGroup", "alpha": 0.45, "interactable": False}, {"type": "HorizontalLayoutGroup", "spacing": 14, "childAlignment": "MiddleLeft"},
        {"type": "LayoutElement", "preferredHeight": 72}], [
        button("GroupButton", "In a group", "groupButton", w=240),
        obj("Note", rt(size=(260, 60)), [text("alpha 0.45, not interactable", 22, "#ffffff"), {"type": "LayoutElement", "preferredWidth": 260}]),
    ]),
    section("Outline, shadow, styles and variables"),
    obj("Effects", rt(size=(10, 60)), [{"type": "HorizontalLayoutGroup", "spacing": 20}, {"type": "LayoutElement", "preferredHeight": 60}], [
        obj("Outlined", rt(size=(200, 60)), [text("Outline", 40, "#ffe066", bold=True), {"type": "Outline", "effectColor": "#000000ff", "effectDistance": [2, -2]}, {"type": "LayoutElement", "preferredWidth": 200}]),
        obj("Shadowed", rt(size=(200, 60)), [text("Shadow", 40, "#ffffff", bold=True), {"type": "Shadow", "effectColor": "#00000099", "effectDistance": [4, -4]}, {"type": "LayoutElement", "preferredWidth": 200}]),
    ]),
    obj("Styled", rt(size=(10, 72)), [{"type": "StyleContext", "id": "styleContext", "initialStyle": "Normal",
            "variables": [{"name": "gold", "value": "0"}, {"name": "state", "value": "Normal"}]},
        {"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleLeft"}, {"type": "LayoutElement", "preferredHeight": 72}], [
        button("StyleButton", "Restyle", "styleButton", w=170, color="#8a5cf0"),
        obj("StyledText", rt(size=(330, 72)), [text("", 24, wrap=True), {"type": "LayoutElement", "preferredWidth": 330},
            {"type": "Styled", "styles": [
                {"style": "Normal", "text": "<b><player></b> has <gold> <sprite name=\"gold\">  (<state>)", "color": "#ffffff"},
                {"style": "Disabled", "text": "<player>: <state>, gold hidden", "color": "#8a94a6"}]}]),
    ]),
])

# ---- right: text and lists --------------------------------------------------------------------
rows = []
for i in range(30):
    rows.append(obj(f"Row{i}", rt(size=(10, 56)), [image("ui_button", "#2b3a52" if i % 2 else "#34465f", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3),
        {"type": "Button", "id": f"row{i}"}, {"type": "LayoutElement", "preferredHeight": 56}], [
        obj("Label", stretch(l=16), [text(f"List row {i + 1}  <sprite name=\"{['gold','wood','stone','crystals','keys'][i % 5]}\"> x{(i + 1) * 10}", 26)]),
    ]))
grid = []
for i, s in enumerate(["item_sword", "item_bow", "item_axe", "item_pick", "item_shield", "item_ring", "item_crown", "item_chest", "building_house", "building_hut", "building_hall", "star", "trophy", "hourglass", "money_bag", "keys"]):
    grid.append(obj(f"Cell{i}", rt(), [image("ui_panel", "#2b3a52", imageType="Sliced", border=[24, 24, 24, 24], pixelsPerUnitMultiplier=2), {"type": "Button", "id": f"cell{i}"}], [
        obj("Icon", stretch(10, 10, 10, 10), [image(s, raycastTarget=False, preserveAspect=True)]),
    ]))

texts = obj("Texts", top_left(1280, 100, 600, 860), [panel_img()], [
    obj("Title", top_left(28, 20, 544, 40), [text("Text", 30, "#9fc2ff", bold=True)]),
    obj("Languages", top_left(28, 64, 544, 150), [text("English  Русский  Français  Español\nDeutsch: Größe  日本語のテキスト  한국어 텍스트", 28, wrap=True, align="UpperLeft")]),
    obj("Rich", top_left(28, 150, 544, 90), [text("<b>Bold</b>, <color=#ff6060>red</color>, <size=44>big</size>: 120 <sprite name=\"gold\"> and 5 <sprite name=\"crystals\">", 28, align="MiddleLeft")]),
    obj("BestFitBox", top_left(28, 246, 260, 70), [image(color="#0b1422", raycastTarget=False)], [
        obj("BestFit", stretch(8, 4, 8, 4), [text("Best fit shrinks this long line", 40, bestFit=True, minSize=10, maxSize=40, wrap=False)]),
    ]),
    obj("Centered", top_left(300, 246, 272, 70), [image(color="#0b1422", raycastTarget=False)], [
        obj("Label", stretch(8, 4, 8, 4), [text("centred, wrapped text in a box", 22, align="MiddleCenter")]),
    ]),
    obj("ListTitle", top_left(28, 326, 544, 40), [text("Scroll view (drag, wheel, bar)", 26, "#9fc2ff", bold=True)]),
    obj("List", top_left(28, 370, 510, 270), [image(color="#0b1422"), {"type": "RectMask"},
        {"type": "ScrollRect", "id": "list", "content": {"ref": "listContent"}, "horizontal": False, "verticalScrollbar": {"ref": "listBar"}}], [
        obj("Content", rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), [{"type": "VerticalLayoutGroup", "padding": {"left": 8, "right": 8, "top": 8, "bottom": 8}, "spacing": 6,
            "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True}, {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], rows, id="listContent"),
    ]),
    obj("ListBar", top_left(544, 370, 28, 270), [image("ui_button", "#0b1422", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=4),
        {"type": "Scrollbar", "id": "listBar", "direction": "BottomToTop", "handleRect": {"ref": "listBarHandle"}, "value": 1}], [
        obj("Handle", stretch(), [image("ui_button", "#9fc2ff", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=4, raycastTarget=False)], id="listBarHandle"),
    ]),
    obj("GridTitle", top_left(28, 650, 544, 40), [text("Grid in a snapping horizontal scroll", 26, "#9fc2ff", bold=True)]),
    obj("Grid", top_left(28, 692, 544, 164), [image(color="#0b1422"), {"type": "RectMask"},
        {"type": "ScrollRect", "id": "gridScroll", "content": {"ref": "gridContent"}, "vertical": False, "snapToChildren": True}], [
        obj("Content", rt((0, 0), (0, 1), (0, 0.5), (0, 0), (0, 0)), [{"type": "GridLayoutGroup", "cellSize": [72, 72], "spacing": [8, 8],
            "constraint": "FixedRowCount", "constraintCount": 2, "padding": {"left": 8, "right": 8, "top": 6, "bottom": 6}},
            {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}], grid, id="gridContent"),
    ]),
])

joystick = obj("Joystick", stretch(), [{"type": "FloatingJoystick", "id": "joystick", "background": {"ref": "joyBase"}, "handle": {"ref": "joyKnob"}, "radius": 110}], [
    obj("Base", rt(size=(240, 240)), [image("ui_circle", "#ffffffcc", raycastTarget=False)], [
        obj("Knob", rt(size=(110, 110)), [image("ui_knob", "#ffffffee", raycastTarget=False)], id="joyKnob"),
    ], id="joyBase"),
])

header = obj("Header", rt((0, 1), (1, 1), (0.5, 1), (0, -20), (-80, 70)), [text("UI gallery: every control works with the mouse", 40, "#ffffff", "MiddleLeft", bold=True),
    {"type": "Shadow", "effectColor": "#00000088", "effectDistance": [3, -3]}])
footer = obj("Footer", rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-80, 40)), [text("Press on empty space and drag: floating joystick", 26, "#ffffff", "MiddleLeft"), ], id="footer")
footer["components"][1]["id"] = "joystickLabel"

world_canvas = {
    "name": "Health Bar", "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "follow": {"ref": "dummy"}, "worldOffset": [0, 0.3, 0], "sortingOrder": -10},
        rt(size=(200, 34)),
    ], "children": [
        obj("Back", stretch(), [image("ui_button", "#1b1b1bcc", imageType="Sliced", border=[28, 28, 28, 28], pixelsPerUnitMultiplier=3, raycastTarget=False)]),
        obj("Fill", stretch(4, 4, 4, 4), [image("ui_button", "#e0524d", imageType="Filled", fillMethod="Horizontal", id="healthFill", raycastTarget=False)]),
        obj("Label", stretch(), [text("world canvas", 20, align="MiddleCenter")]),
    ],
}

scene = {"objects": [
    {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 9, -11], "rotation": [38, 0, 0],
     "components": [{"type": "Camera", "fieldOfView": 45, "backgroundColor": "#27496b"}]},
    {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "color": "#fff4e0", "intensity": 1.0}]},
    {"name": "Ground", "position": [0, -0.05, 0], "scale": [3, 1, 3], "components": [{"type": "MeshRenderer", "mesh": "Plane", "color": "#3d6b45"}]},
    # In the bottom-right corner, below the panels, with its health bar above it: both in view at start.
    {"id": "dummy", "name": "Dummy", "position": [4.3, 2.45, -7.0], "scale": [0.22, 0.22, 0.22], "components": [{"type": "MeshRenderer", "mesh": "Box", "color": "#c98a3d"}]},
    world_canvas,
    {"name": "Gallery Canvas", "components": [
        {"type": "Canvas", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5},
        {"type": "GraphicRaycaster"},
        rt(),
        {"type": "UiGalleryDemo", "clickButton": {"ref": "clickButton"}, "clickLabel": {"ref": "clickLabel"}, "iconButton": {"ref": "iconButton"},
         "soundToggle": {"ref": "soundToggle"}, "musicToggle": {"ref": "musicToggle"}, "difficulty": [{"ref": "easyToggle"}, {"ref": "normalToggle"}, {"ref": "hardToggle"}],
         "toggleLabel": {"ref": "toggleLabel"}, "slider": {"ref": "slider"}, "sliderLabel": {"ref": "sliderLabel"},
         "fills": [{"ref": "fillH"}, {"ref": "fillV"}, {"ref": "fillR"}, {"ref": "healthFill"}], "input": {"ref": "input"}, "echoLabel": {"ref": "echoLabel"},
         "ring": {"ref": "ring"}, "chart": {"ref": "chart"}, "joystick": {"ref": "joystick"}, "joystickLabel": {"ref": "joystickLabel"},
         "list": {"ref": "list"}, "scrollbar": {"ref": "scrollbar"}, "dummy": {"ref": "dummy"}, "styleContext": {"ref": "styleContext"}, "styleButton": {"ref": "styleButton"}},
    ], "children": [header, controls, images, texts, footer, joystick]},
    # Top right, beside the title: the bottom-right corner shows the world-space box.
    {"name": "Services Demo", "components": [{"type": "ServiceDialogsDemo", "anchor": [1, 1], "offset": [-20, -8]}]},
]}

out = write_json(os.path.join("scenes", "UiGallery.scene.json"), scene, final_newline=False, ensure_ascii=False)
print("wrote", os.path.normpath(out))
