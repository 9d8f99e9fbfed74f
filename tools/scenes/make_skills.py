#!/usr/bin/env python3
"""Writes the active skills' templates: the turret the turret skill places (content/templates/Turret), the
burst the heal skill shows at the hero's health bar (HealEffect), the skill deck and skill page windows
(DeckWindow, SkillPage, with their whole insides), the deck's card, book and learning rows (SkillCard, SkillBook,
SkillLearning), and the HUD's skill buttons (SkillsCanvas, SkillButton).
Run: python3 tools/scenes/make_skills.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *


def mesh(name, pos, scale, shape, color):
    return {"name": name, "position": list(pos), "scale": list(scale),
            "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}


def turret():
    write("Turret", {"name": "Turret", "components": [
        {"type": "Turret", "arrow": "Arrow", "attackRange": 6, "damage": 20, "projectileSpeed": 14,
         "attackRate": 0.8, "duration": 12, "muzzleHeight": 1},
        {"type": "ProcessableProvider"}],
        "children": [
            mesh("Base", (0, 0.15, 0), (1.3, 0.15, 1.3), "Cylinder", "#6b5a45"),
            mesh("Post", (0, 0.6, 0), (0.3, 0.45, 0.3), "Cylinder", "#8a7355"),
            mesh("Head", (0, 1.0, 0), (0.6, 0.35, 0.6), "Box", "#b08d57"),
            mesh("Bow", (0, 1.0, 0.3), (1.1, 0.08, 0.1), "Box", "#5a3d22"),
            # The turret stands one unit north of the hero, right behind the hero as the camera looks north:
            # a mast and a banner higher than the hero show where it stands.
            mesh("Mast", (0, 2.2, 0), (0.1, 1.1, 0.1), "Cylinder", "#5a3d22"),
            mesh("Banner", (0.4, 2.95, 0), (0.7, 0.45, 0.05), "Box", "#f2c230"),
        ]})


def heal_effect():
    write("HealEffect", {"name": "HealEffect", "components": [
        {"type": "ParticleSystem", "duration": 0.6, "looping": False, "playOnAwake": True,
         "startLifetime": {"min": 0.5, "max": 0.8}, "startSpeed": {"min": 0.8, "max": 1.6},
         "startSize": {"min": 0.15, "max": 0.25}, "startColor": "#5cf27a", "maxParticles": 24,
         "rateOverTime": 0, "bursts": [{"time": 0, "count": 18, "cycles": 1}], "stopAction": "Destroy"}]})


# The deck's palette (the windows' own, and the deck's tabs and slots).
D_PANEL, D_EDGE, D_TEXT, D_TITLE = PANEL, PANEL_EDGE, TEXT, TITLE
D_ACCENT, D_ACCENT_TEXT, D_MUTED = ACCENT, ACCENT_TEXT, MUTED
D_TAB = [0.2, 0.27, 0.38, 1]
D_SLOT = [0.12, 0.16, 0.22, 1]
SOCKET_PRICES = [0, 0, 300]
LEARN_SOCKET_PRICES = [0, 150]


def at(name, anchor, pos, size, comps=(), children=(), **kw):
    """Placed by one anchor, which is also its pivot."""
    return node(name, element_rt(anchor, anchor, anchor, pos, size, id=kw.pop("rt_id", None)), comps, children, **kw)


def caption(name, anchor, pos, size, font, color, id=None, align="MiddleLeft", bold=False, value="", **kw):
    """A text in a box of its own (the box holds the name, the text is "Text")."""
    extra = {"bold": True} if bold else {}
    return at(name, anchor, pos, size, [], [label("Text", value, font, color, align, id=id, **extra)], **kw)


def deck_plate(color, raycast=False, id=None):
    return image(color, "ui_button", id=id, imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, **({} if raycast else {"raycastTarget": False}))


def deck_button(name, size, color, font, anchor=(0.5, 0.5), pos=(0, 0), id=None, caption_id=None, text_color=WHITE, pivot=None, key=None, label_name="Label"):
    """A deck plate button with a bold caption: the localization key, or what the code writes."""
    b = plate_button(name, "", size, color, font, id=id, label_id=caption_id, r=element_rt(anchor, anchor, pivot or anchor, pos, size), key=key, label_name=label_name)
    b["components"][1].update(sprite="ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8)
    b["children"][0]["components"][1].update(color=text_color, bold=True)
    return b


def lock_panel(prefix):
    """Over a locked socket: the shade, "locked" and the unlock button with its price."""
    return node("Lock", stretch_rt(), [image([0.05, 0.05, 0.08, 0.85])], [
        node("Locked", element_rt((0, 1), (1, 1), (0.5, 1), (0, -4), (0, 14)), [], [label("Text", "", 8, D_MUTED, "MiddleCenter", id=prefix + "LockText")]),
        # Its caption is the price.
        deck_button("Unlock", (64, 20), D_ACCENT, 8, anchor=(0.5, 0), pos=(0, 6), id=prefix + "Unlock", caption_id=prefix + "Cost", text_color=D_ACCENT_TEXT, label_name="Price"),
    ], id=prefix + "Lock")


def socket_refs(prefix):
    return {"lockedPanel": {"ref": prefix + "Lock"}, "unlockButton": {"ref": prefix + "Unlock"}, "costText": {"ref": prefix + "Cost"}}


def deck_body():
    learn = [at("Learn Socket %d" % i, (0, 1), (i * 186, 0), (180, 60), [deck_plate(D_SLOT),
        dict({"type": "LearnSocket", "id": "learn%d" % i, "rectTransform": {"ref": "learn%dRect" % i}}, **socket_refs("learn%d" % i))],
        [lock_panel("learn%d" % i)], rt_id="learn%dRect" % i) for i in range(len(LEARN_SOCKET_PRICES))]
    sockets = [at("Socket %d" % i, (0, 1), (i * 82, -18), (76, 90), [deck_plate(D_EDGE),
        dict({"type": "SkillSocket", "id": "socket%d" % i, "rectTransform": {"ref": "socket%dCard" % i}}, **socket_refs("socket%d" % i))], [
        node("Card", stretch_rt(id="socket%dCard" % i)), lock_panel("socket%d" % i)]) for i in range(len(SOCKET_PRICES))]

    def grid(name, pos, id):
        return at(name, (0, 1), pos, (270, 100), [{"type": "GridLayoutGroup", "cellSize": [76, 90], "spacing": [6, 6],
            "constraint": "FixedColumnCount", "constraintCount": 3}], rt_id=id)
    library = node("Library", stretch_rt(), [], [
        caption("Books Title", (0, 1), (0, 0), (200, 16), 10, D_TITLE, id="booksTitle"),
        at("Books", (0, 1), (0, -18), (560, 76), [{"type": "HorizontalLayoutGroup", "spacing": 6}], rt_id="booksRoot"),
        caption("No Books", (0, 1), (0, -40), (560, 30), 9, D_MUTED, id="noBooksHint"),
        caption("Learning Title", (0, 1), (0, -102), (200, 16), 10, D_TITLE, id="learningTitle"),
        at("Learn Sockets", (0, 1), (0, -120), (560, 64), [], learn),
    ], active=False, id="libraryObject")
    collection = node("Collection", stretch_rt(id="content"), [], [
        caption("Sockets Title", (0, 1), (0, 0), (200, 16), 10, D_TITLE, id="socketsTitle"),
        caption("Swap Hint", (0, 1), (220, 0), (340, 16), 8, D_ACCENT, id="swapHint", active=False),
    ] + sockets + [
        caption("Learnt Title", (0, 1), (0, -112), (270, 16), 10, D_TITLE, id="learntTitle"),
        grid("Learnt", (0, -130), "openedSkills"),
        caption("Not Learnt Title", (0, 1), (290, -112), (270, 16), 10, D_TITLE, id="notLearntTitle"),
        grid("Not Learnt", (290, -130), "notOpenedSkills"),
    ], id="collectionObject")
    return [
        deck_button("Library Tab", (110, 22), D_TAB, 10, anchor=(0, 1), pos=(20, -46), id="libraryButton", caption_id="libraryCaption", key="deck_library"),
        deck_button("Collection Tab", (110, 22), D_TAB, 10, anchor=(0, 1), pos=(136, -46), id="collectionButton", caption_id="collectionCaption", key="deck_collection"),
        caption("Clock Hint", (0, 1), (254, -50), (320, 24), 9, D_MUTED, id="clockHint"),
        # Library: the books on top, the learning slots below. Collection: the equip sockets, then the learnt and the unlearnt cards.
        node("Pages", element_rt((0, 0), (1, 1), (0.5, 0.5), (0, -28), (-32, -96)), [], [library, collection]),
    ]


def deck_refs():
    refs = {k: {"ref": k} for k in ["libraryButton", "collectionButton", "libraryCaption", "collectionCaption", "clockHint", "libraryObject",
        "collectionObject", "content", "booksRoot", "noBooksHint", "swapHint", "openedSkills", "notOpenedSkills", "booksTitle", "learningTitle",
        "socketsTitle", "learntTitle", "notLearntTitle"]}
    refs["sockets"] = [{"ref": "socket%d" % i} for i in range(len(SOCKET_PRICES))]
    refs["learnSockets"] = [{"ref": "learn%d" % i} for i in range(len(LEARN_SOCKET_PRICES))]
    refs["socketLockTexts"] = [{"ref": "socket%dLockText" % i} for i in range(len(SOCKET_PRICES))]
    refs["learnLockTexts"] = [{"ref": "learn%dLockText" % i} for i in range(len(LEARN_SOCKET_PRICES))]
    refs.update(card="SkillCard", book="SkillBook", learning="SkillLearning")
    return refs


def deck_windows():
    deck = window("DeckWindow", "Deck", dict({"type": "DeckWindow", "body": {"ref": "body"},
        "activeSkills": ["HealSkill", "TurretSkill", "TideSkill"], "socketPrices": SOCKET_PRICES, "learnSocketPrices": LEARN_SOCKET_PRICES}, **deck_refs()),
        (600, 360), "deck_title", [
        {"name": "Body", "components": [dict(stretch(), id="body")], "children": deck_body()},
        close_button("close", inside=True),
    ])
    deck["components"][3].update({"closeButton": {"ref": "close"}})
    write("DeckWindow", deck)

    def line(name, y, size, color, id, bold=False):
        return caption(name, (0, 1), (96, y), (220, 18), size, color, id=id, bold=bold)
    page = window("SkillPage", "SkillPage", {"type": "SkillPage", "body": {"ref": "body"}, "icon": {"ref": "icon"}, "skillName": {"ref": "skillName"},
        "level": {"ref": "level"}, "duplicates": {"ref": "duplicates"}, "description": {"ref": "description"}, "buttons": {"ref": "buttons"},
        "select": {"ref": "select"}, "selectButtonText": {"ref": "selectText"}, "upgrade": {"ref": "upgrade"}, "upgradeText": {"ref": "upgradeText"}},
        (340, 240), "skill_page_title", [
        {"name": "Body", "components": [dict(stretch(), id="body")], "children": SKILL_PAGE_BODY(line)},
        close_button("close"),
    ])
    page["components"][3].update({"closeButton": {"ref": "close"}})
    write("SkillPage", page)
    write("SkillsCanvas", {"name": "SkillsCanvas", "components": [stretch(), {"type": "SkillsCanvas", "buttons": 3, "button": "SkillButton"}]})

    # A skill's card: its icon, name and level, grey until learnt; a click opens its page.
    write("SkillCard", node("Card", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (76, 90), id="rect"), [
        {"type": "SkillCardView", "rectTransform": {"ref": "rect"}, "background": {"ref": "background"}, "openButton": {"ref": "open"},
         "icon": {"ref": "icon"}, "title": {"ref": "title"}, "levelText": {"ref": "level"}},
        deck_plate(D_TAB, raycast=True, id="background"), {"type": "Button", "id": "open"}], [
        node("Icon", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 10), (44, 44)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        caption("Title", (0.5, 0), (0, 14), (72, 12), 7, D_TITLE, id="title", align="MiddleCenter"),
        caption("Level", (0.5, 0), (0, 3), (72, 11), 7, D_TEXT, id="level", align="MiddleCenter"),
    ]))
    # A skill book in the library: its icon, name and how many are held; a click reads it.
    write("SkillBook", node("Book", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (70, 74)), [
        {"type": "BooksView", "button": {"ref": "button"}, "icon": {"ref": "icon"}, "title": {"ref": "title"}, "amount": {"ref": "amount"}},
        deck_plate(D_SLOT, raycast=True), {"type": "Button", "id": "button"}, {"type": "ButtonScaleAnimator"}], [
        node("Icon", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 8), (36, 36)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        caption("Title", (0.5, 0), (0, 4), (66, 12), 7, D_TITLE, id="title", align="MiddleCenter"),
        node("Amount", element_rt((1, 1), (1, 1), (1, 1), (-6, -4), (30, 14)), [], [label("Text", "", 10, D_ACCENT, "MiddleRight", id="amount", bold=True)]),
    ]))
    # A skill being learnt in a learning socket: icon, name, the progress bar and count, and cancel.
    write("SkillLearning", node("Learning", stretch_rt(2, 2, 2, 2), [
        {"type": "LearningView", "icon": {"ref": "icon"}, "skillName": {"ref": "name"}, "totalProgress": {"ref": "fill"},
         "totalProgressText": {"ref": "count"}, "button": {"ref": "cancel"}, "buttonText": {"ref": "cancelText"}}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 4), (30, 30)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        caption("Name", (0, 1), (38, -3), (100, 14), 9, D_TITLE, id="name"),
        at("Bar", (0, 0.5), (38, -2), (90, 10), [deck_plate(D_EDGE)], [
            node("Fill", stretch_rt(1, 1, 1, 1), [image(D_ACCENT, id="fill", imageType="Filled", fillMethod="Horizontal", fillAmount=0, raycastTarget=False)])]),
        caption("Count", (0, 0), (38, 3), (60, 12), 8, D_TEXT, id="count"),
        deck_button("Cancel", (34, 14), D_MUTED, 7, anchor=(1, 0), pos=(-3, 3), id="cancel", caption_id="cancelText"),
    ]))
    # One of the HUD's skill buttons, placed and sized by the skills canvas: the icon, the cooldown clock and its key.
    write("SkillButton", node("Skill Button", element_rt((1, 0), (1, 0), (1, 0), (0, 0), (84, 84)), [
        {"type": "SkillView", "canvasGroup": {"ref": "group"}, "button": {"ref": "button"}, "icon": {"ref": "icon"}, "countingClock": {"ref": "clock"}},
        {"type": "CanvasGroup", "id": "group"}, image(D_PANEL, "ui_circle"), {"type": "Button", "id": "button"}, {"type": "ButtonScaleAnimator"}], [
        node("Icon", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (52.08, 52.08)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        node("Clock", stretch_rt(), [image([0, 0, 0, 0.6], "ui_circle", id="clock", imageType="Filled", fillMethod="Radial360", fillAmount=0, raycastTarget=False)]),
        caption("Key", (0, 1), (4, -2), (20, 20), 16, D_TITLE, id="key", bold=True),
    ]))


def SKILL_PAGE_BODY(line):
    """The skill page's inside: the icon, name, level, duplicates, description, and select and upgrade."""
    return [
        node("Icon", element_rt((0, 1), (0, 1), (0, 1), (20, -52), (64, 64)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        line("Name", -52, 14, D_TITLE, "skillName", bold=True),
        line("Level", -72, 10, D_TEXT, "level"),
        line("Duplicates", -88, 10, D_MUTED, "duplicates"),
    ] + [
        caption("Description", (0, 1), (20, -124), (300, 50), 10, D_TEXT, id="description", align="UpperLeft"),
        at("Buttons", (0.5, 0), (0, 14), (260, 26), [], [
            deck_button("Select", (120, 26), D_ACCENT, 11, pos=(-66, 0), id="select", caption_id="selectText", text_color=D_ACCENT_TEXT),
            deck_button("Upgrade", (120, 26), D_TAB, 11, pos=(66, 0), id="upgrade", caption_id="upgradeText"),
        ], id="buttons"),
    ]

turret()
heal_effect()
deck_windows()
