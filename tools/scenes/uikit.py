"""The pieces every UI generator under tools/scenes builds from: one palette, one frame, one set of
texts and buttons, and the writer that saves what they build.

A generator writes into the repository's content/ folder, or into the content folder given as its
first argument (check_generated.py uses that to compare a fresh run with the checked-in files).
"""
import json, os, sys

# The palette every window and the HUD use.
PANEL = "#1d2a3c"       # window frame
PANEL_EDGE = "#0f1724"  # frame shadow
TITLE = "#f4e9d0"       # titles
TEXT = "#e6ecf5"        # body text
ACCENT = "#e8a33d"      # main button
ACCENT_TEXT = "#2a1a05"
MUTED = "#8a94a6"       # disabled
DIMMER = "#00000088"
STAR_ON = "#ffffff"      # the star sprite is gold itself
STAR_OFF = "#ffffff4d"


def content_root():
    """The content folder to write into: the first argument, else the repository's own."""
    if len(sys.argv) > 1:
        return sys.argv[1]
    return os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")


def write_json(relative, obj, final_newline=True, **dump_args):
    """Saves obj as JSON (one-space indent) under the content folder; returns the path written."""
    path = os.path.join(content_root(), relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1, **dump_args)
        if final_newline: f.write("\n")
    return path


def write(name, obj):
    """Saves a template as content/templates/NAME.template.json."""
    return write_json(os.path.join("templates", name + ".template.json"), obj)


def rt(anchor_min=(0.5, 0.5), anchor_max=(0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(0, 0), id=None):
    r = {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max),
         "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if id: r["id"] = id
    return r


def stretch(inset=0):
    return rt((0, 0), (1, 1), size=(-2 * inset, -2 * inset))


def text(name, value, size, color=TEXT, align="MiddleCenter", r=None, bold=False, styled=True, id=None, loc=False):
    """A window text; with loc the value is a key of content/tables/Localization.csv, shown in the player's language."""
    comps = [r or stretch(), {"type": "Text", "text": value, "fontSize": size, "color": color,
                              "alignment": align, "bold": bold, "raycastTarget": False}]
    if id: comps[1]["id"] = id
    styles = [{"style": "Default"}, {"style": "Disabled", "color": MUTED}] if styled else []
    if loc:
        # Every style names the key, else switching style would show the bare key.
        styles = styles or [{"style": "Default"}]
        for s in styles: s.update(text=value, textStyle="Localize")
    if styles: comps.append({"type": "Styled", "styles": styles})
    return {"name": name, "components": comps}


def button(name, label, r, id, color=ACCENT, label_color=ACCENT_TEXT, sprite="ui_button", size=22):
    return {"name": name, "components": [
        r, {"type": "Image", "sprite": sprite, "imageType": "Sliced", "border": [28, 28, 28, 28],
            "pixelsPerUnitMultiplier": 3, "color": color},
        {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}],
        # The label keeps clear of the plate's rounded edges; a long translation shrinks inside that.
        "children": [text("Label", label, size, label_color, r=rt((0, 0), (1, 1), size=(-12, -4)), bold=True, styled=False, loc=True)] if label else []}


def close_rect(inside=False):
    """Where the close cross sits: on the frame's top-right corner, or (inside) within the corner, on the frame, so
    that on a window reaching up to the HUD's top row it is drawn over the window and not over the HUD."""
    return rt((1, 1), (1, 1), (0.5, 0.5), (-20, -20) if inside else (-6, -6), (34, 34))


def close_button(id, inside=False):
    """The close cross (see close_rect)."""
    return {"name": "Close", "components": [
        close_rect(inside),
        {"type": "Image", "sprite": "button_close", "color": TITLE},
        {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}]}


def frame(size, title, children):
    """The one window frame: a shadow, the nine-sliced panel, the title."""
    return {"name": "Frame", "components": [rt(size=size)], "children": [
        {"name": "Shadow", "components": [rt((0, 0), (1, 1), pos=(0, -4), size=(8, 8)),
            {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24],
             "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
        {"name": "Panel", "components": [stretch(),
            {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24],
             "pixelsPerUnitMultiplier": 3, "color": PANEL}]},
        text("Window Title", title, 28, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -12), (-80, 40)), bold=True, loc=True),
    ] + children}


def window(name, window_type, component, size, title, children, variables=(), window_type_value=None):
    """A window root: full-screen, faded out and deaf until opened, scaled 2 when open."""
    comps = [stretch(), {"type": "CanvasGroup", "alpha": 0, "interactable": False, "blocksRaycasts": False},
             {"type": "StyleContext", "id": "style", "initialStyle": "Default",
              "variables": [{"name": k, "value": v} for k, v in variables]},
             dict(component, style={"ref": "style"})]
    if window_type is not None:
        comps.append({"type": "WindowProvider", "value": {"type": window_type}})
    # The window scales about the centre from 1.8 to 2: author everything at half size.
    return {"name": name, "scale": [1.8, 1.8, 1], "components": comps, "children": [
        # A click outside the frame closes the window, as Escape does.
        {"name": "Dimmer", "components": [rt((0, 0), (1, 1), size=(1200, 1200)), {"type": "Image", "color": DIMMER}, {"type": "WindowDimmer"}]},
        frame(size, title, children)]}


def panel(name, r, color=PANEL, sprite="ui_button", border=28, children=()):
    """A nine-sliced plate that does not take clicks."""
    return {"name": name, "components": [r, {"type": "Image", "sprite": sprite, "imageType": "Sliced",
            "border": [border] * 4, "pixelsPerUnitMultiplier": 3, "color": color, "raycastTarget": False}],
            "children": list(children)}


# The pieces of window bodies: plain elements, plates, labels and buttons with the geometry and defaults the
# windows' bodies have always had (a label stretches over its parent, a button is a coloured plate with a white
# centred caption and a preferred size for the layout groups).

WHITE = [1, 1, 1, 1]


def node(name, r, comps=(), children=(), active=True, scale=None, id=None):
    """An object with a rect and its components; id names the object (its rect is the first component)."""
    n = {"name": name}
    if id: n["id"] = id
    if not active: n["active"] = False
    if scale: n["scale"] = list(scale)
    n["components"] = [r] + [c for c in comps if c]
    if children: n["children"] = list(children)
    return n


def element_rt(amin, amax, pivot, pos, size, id=None):
    return rt(amin, amax, pivot, pos, size, id=id)


def stretch_rt(left=0, bottom=0, right=0, top=0, id=None):
    """Anchored to the parent's corners, inset by the four margins."""
    return rt((0, 0), (1, 1), (0.5, 0.5), ((left - right) / 2, (bottom - top) / 2), (-(left + right), -(bottom + top)), id=id)


def place_rt(left, top, right, height, id=None):
    """Spans the parent's width less the margins, top below its top edge."""
    return rt((0, 1), (1, 1), (0.5, 1), ((left - right) / 2, -top), (-(left + right), height), id=id)


def bottom_rt(bottom, height, inset=24, id=None):
    """Spans the parent's width less inset, bottom above its bottom edge."""
    return rt((0, 0), (1, 0), (0.5, 0), (0, bottom), (-inset, height), id=id)


def image(color=WHITE, sprite=None, id=None, **fields):
    c = {"type": "Image"}
    if id: c["id"] = id
    if sprite: c["sprite"] = sprite
    c["color"] = color
    c.update(fields)
    return c


def sliced(color, sprite="ui_button", border=28, ppu=6, id=None, raycast=False):
    return image(color, sprite, id=id, imageType="Sliced", border=[border] * 4, pixelsPerUnitMultiplier=ppu, **({} if raycast else {"raycastTarget": False}))


def label(name, value, size, color, align="MiddleLeft", r=None, id=None, comps=(), **fields):
    """A text that takes no clicks, over its parent unless r places it."""
    t = {"type": "Text"}
    if id: t["id"] = id
    t.update({"text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False})
    t.update(fields)
    return node(name, r or stretch_rt(), [t] + list(comps))


def plate_button(name, caption, size, color, font_size=26, id=None, label_id=None, r=None, active=True, image_id=None, key=None, label_name="Label"):
    """A coloured plate with a white centred caption; its preferred size is its size. With key the caption is that
    localization key, shown in the player's language; a caption the code writes (a price) is named otherwise."""
    b = {"type": "Button"}
    if id: b["id"] = id
    caption_comps = [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}] if key else []
    return node(name, r or element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), size),
        [image(color, id=image_id), b, {"type": "LayoutElement", "preferredWidth": size[0], "preferredHeight": size[1]}],
        # The caption keeps clear of the plate's edges; a long translation shrinks inside that.
        [label(label_name, key or caption, font_size, WHITE, "MiddleCenter", r=stretch_rt(4, 1, 4, 1), id=label_id, comps=caption_comps)], active=active)


def padding(left, right, top, bottom):
    return {"left": left, "right": right, "top": top, "bottom": bottom}


def vertical_list(spacing):
    """The rows of a scrolling list: spaced, padded 8, as wide as the list and as tall as they prefer."""
    return {"type": "VerticalLayoutGroup", "spacing": spacing, "padding": padding(8, 8, 8, 8),
            "childControlWidth": True, "childForceExpandWidth": True, "childControlHeight": True}


def scroll_list(name, spacing, content_id, r=None, layout=None, fitter_first=False, scroll_id=None):
    """A vertical, clipped, scrolling list over its parent; its rows go under the object content_id. layout replaces the
    vertical one (after the fitter when fitter_first)."""
    layout = layout or vertical_list(spacing)
    fitter = {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}
    scroll = {"type": "ScrollRect", "horizontal": False, "content": {"ref": content_id}}
    if scroll_id: scroll["id"] = scroll_id
    return node(name, r or stretch_rt(), [image([0, 0, 0, 0.25]), {"type": "RectMask"}, scroll], [
        node("Content", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0), id=content_id), [fitter, layout] if fitter_first else [layout, fitter])])


def item_cell(size=(44, 44), comps=(), children=(), r=None, prefix="", pressable=True, id=None):
    """An item cell (ItemView): the rarity frame that is its button, the icon, the level (or count, or tier) and three
    corner marks hidden until the item needs them: equipped, upgrade possible, held by a quest. Several cells in one
    file take an id prefix each; id names the ItemView."""
    def ref(key): return {"ref": prefix + key}
    def corner(name, color, anchor, key):
        pos = (-2 if anchor[0] > 0 else 2, -2 if anchor[1] > 0 else 2)
        return node(name, element_rt(anchor, anchor, anchor, pos, (9, 9)), [image(color, "ui_circle", raycastTarget=False, id=prefix + key)], active=False)
    view = {"type": "ItemView", "frame": ref("frame"), "button": ref("button"), "icon": ref("icon"), "level": ref("level"),
            "equipped": ref("equipped"), "mention": ref("mention"), "lockImage": ref("lock")}
    if id: view = dict({"type": "ItemView", "id": id}, **{k: v for k, v in view.items() if k != "type"})
    button = {"type": "Button", "id": prefix + "button"}
    if not pressable: button["interactable"] = False
    return node("Item Cell", r or element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), size), [
        view, image(WHITE, "ui_button", id=prefix + "frame", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8),
        button] + list(comps), [
        node("Icon", stretch_rt(5, 5, 5, 5), [image(WHITE, id=prefix + "icon", preserveAspect=True, raycastTarget=False)]),
        label("Level", "", 10, WHITE, "LowerRight", r=stretch_rt(2, 1, 3, 1), id=prefix + "level"),
        corner("Equipped", [0.35, 0.85, 0.4, 1], (0, 1), "equipped"),
        corner("Upgrade Mark", [1, 0.8, 0.2, 1], (1, 1), "mention"),
        corner("Quest Lock", [0.6, 0.6, 0.7, 1], (0, 0), "lock"),
    ] + list(children))


def merge_board(grid_name, grid_rt, slots_rt, columns, prefix):
    """The three-slot picking of the merges (MergeBoard): the grid the cells go into (id prefix + "Items") and the row
    of three slot plates (prefix + "Slot0".."Slot2"). Returns the grid area and the slots area."""
    grid = node(grid_name, grid_rt, [], [node("Items", stretch_rt(id=prefix + "Items"), [
        {"type": "GridLayoutGroup", "cellSize": [44, 44], "spacing": [5, 5], "constraint": "FixedColumnCount", "constraintCount": columns}])])
    slots = node("Slots", slots_rt, [], [
        node("Slot %d" % (i + 1), element_rt((0, 0.5), (0, 0.5), (0, 0.5), (i * 56, 0), (50, 50), id=prefix + "Slot%d" % i),
             [sliced([0.12, 0.16, 0.22, 1], ppu=8)]) for i in range(3)])
    return grid, slots


def merge_board_refs(prefix):
    """The references a merge window gives its board."""
    return {"boardItems": {"ref": prefix + "Items"}, "boardSlots": [{"ref": prefix + "Slot%d" % i} for i in range(3)], "mergeCell": "MergeCell"}
