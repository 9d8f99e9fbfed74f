#!/usr/bin/env python3
"""Writes the hero's template (content/templates/Hero.template.json): the figure of primitives whose
parts the animator's poses move (Body, Head, ArmL, ArmR, LegL, LegR), its navigation agent, the ring
on the ground, and the health bar with the nickname label over its head; and the skin preview's stage
(content/templates/HeroPreview.template.json): a copy of the figure and the camera that films it.
Run: python3 tools/scenes/make_hero.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write

SKIN = "#f2c9a0"
TUNIC = "#d9473b"
TUNIC_DARK = "#a83329"
TROUSERS = "#37405e"
BOOTS = "#4a3222"
HAIR = "#5b3a1e"
BELT = "#2b2118"
STEEL = "#dfe4ec"
TEXT = "#e6ecf5"

def mesh(name, pos, scale, shape, color, rot=None, children=()):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    if children: o["children"] = list(children)
    return o

def joint(name, pos, children):
    return {"name": name, "position": list(pos), "children": list(children)}

def rt(anchor_min=(0.5, 0.5), anchor_max=(0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(0, 0), id=None):
    r = {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max),
         "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if id: r["id"] = id
    return r

def image(name, r, color, id=None, filled=False, sprite="ui_button"):
    img = {"type": "Image", "sprite": sprite, "color": color, "raycastTarget": False}
    if filled:
        img.update({"imageType": "Filled", "fillMethod": "Horizontal"})
    else:
        img.update({"imageType": "Sliced", "border": [8, 8, 8, 8], "pixelsPerUnitMultiplier": 3})
    if id: img["id"] = id
    return {"name": name, "components": [r, img]}

def text(name, value, size, r, id=None, color=TEXT, bold=True, wrap=True):
    t = {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": "MiddleCenter",
         "bold": bold, "raycastTarget": False}
    if not wrap: t["wrap"] = False
    if id: t["id"] = id
    return {"name": name, "components": [r, t, {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}

# The skins' looks: the tunic's colour and trim, and the parts only that skin wears, each (name, joint, position,
# scale, mesh, colour[, rotation]); the joint is "Head" or "Body". Parts start hidden; the skin controller shows a look.
LOOKS = [
    ("Classic", TUNIC, TUNIC_DARK, []),
    ("Bounty", "#8a5a34", "#6b4423", [("Hat Brim", "Head", (0, 0.2, 0), (0.7, 0.04, 0.7), "Cylinder", "#5a3d22"),
                                      ("Hat Crown", "Head", (0, 0.32, 0), (0.4, 0.22, 0.4), "Cylinder", "#4a311b")]),
    ("Spartan", "#7a2622", "#5c1c19", [("Helmet", "Head", (0, 0.06, 0), (0.5, 0.46, 0.5), "Sphere", "#d4a640"),
                                       ("Crest", "Head", (0, 0.3, -0.02), (0.08, 0.2, 0.5), "Box", "#c0392b"),
                                       ("Cape", "Body", (0, 1.05, -0.24), (0.62, 0.85, 0.05), "Box", "#b0302a")]),
    ("Commando", "#5e6b3a", "#4a552d", [("Beret", "Head", (0.04, 0.2, 0), (0.5, 0.16, 0.5), "Sphere", "#3f5a2a"),
                                        ("Bandolier", "Body", (0, 1.05, 0.2), (0.1, 0.85, 0.04), "Box", "#3a2b1a", (0, 0, 40))]),
    ("Cyborg", "#9aa3ad", "#6f7780", [("Visor", "Head", (0, 0.04, 0.2), (0.4, 0.08, 0.06), "Box", "#ff3b3b"),
                                      ("Shoulder Pad", "Body", (-0.41, 1.5, 0), (0.28, 0.12, 0.28), "Box", "#c9d0d8")]),
    ("Snake", "#2f5a3a", "#23442c", [("Bandana", "Head", (0, 0.14, 0), (0.48, 0.08, 0.48), "Box", "#2b2b2b"),
                                     ("Eye Patch", "Head", (0.09, 0.03, 0.215), (0.09, 0.1, 0.02), "Box", "#111111")]),
    ("Swat", "#2b2f3a", "#1f222a", [("Helmet", "Head", (0, 0.1, 0), (0.49, 0.36, 0.49), "Sphere", "#22262e"),
                                    ("Vest", "Body", (0, 1.07, 0), (0.66, 0.6, 0.44), "Box", "#3a3f4c")]),
    ("Female", "#ff8fc8", "#e06aa6", [("Long Hair", "Head", (0, -0.05, -0.16), (0.44, 0.5, 0.14), "Box", "#7a4a22"),
                                      ("Bow", "Head", (0.15, 0.22, 0), (0.12, 0.12, 0.12), "Sphere", "#ff6fb0")]),
    ("Reaper", "#3a2a4a", "#2a1f35", [("Hood", "Head", (0, 0.07, -0.07), (0.5, 0.5, 0.46), "Sphere", "#2a1f35"),
                                      ("Cape", "Body", (0, 1.0, -0.24), (0.64, 1.0, 0.05), "Box", "#1e1628")]),
    ("Swordswoman", "#dfe4ec", "#b8c0cc", [("Ponytail", "Head", (0, 0.1, -0.26), (0.12, 0.36, 0.12), "Box", "#d9c27a"),
                                           ("Headband", "Head", (0, 0.12, 0), (0.46, 0.05, 0.46), "Box", "#c0c6d0"),
                                           ("Shoulder Guard", "Body", (0.41, 1.5, 0), (0.26, 0.1, 0.26), "Box", "#c0c6d0")]),
]
# The parts of the figure a skin tints: the tunic, and its darker trim.
TINTED = ("Torso",)
TRIMMED = ("ArmL Sleeve", "ArmR Sleeve")

def look_parts(joint_name):
    """The looks' parts that hang on one joint, hidden, each with its own id."""
    parts = []
    for skin, _, _, pieces in LOOKS:
        for i, piece in enumerate(pieces):
            name, on, pos, scale, shape, color = piece[:6]
            if on != joint_name: continue
            o = mesh("%s %s" % (skin, name), pos, scale, shape, color, rot=piece[6] if len(piece) > 6 else None)
            o["id"] = "heroLook%s%d" % (skin, i)
            o["active"] = False
            parts.append(o)
    return parts

def looks_controller(prefix):
    """The skin controller of a figure whose look-part ids and tinted components begin with prefix."""
    def ref(name): return {"ref": prefix + name.replace(" ", "")}
    return {"type": "SkinController", "id": prefix + "Looks", "map": {
        "keyData": [skin for skin, _, _, _ in LOOKS],
        "valueData": [{"color": color, "trim": trim, "parts": [{"ref": "%sLook%s%d" % (prefix, skin, i)} for i in range(len(pieces))]}
                      for skin, color, trim, pieces in LOOKS]},
        "tinted": [ref(n) for n in TINTED], "trimmed": [ref(n) for n in TRIMMED]}

def tint_ids(o, prefix):
    """Names the tinted parts' renderers (prefix + part name without blanks), so a skin controller can reach them."""
    if o.get("name") in TINTED + TRIMMED:
        o["components"] = [dict(c, id=prefix + o["name"].replace(" ", "")) if c["type"] == "MeshRenderer" else c for c in o["components"]]
    for c in o.get("children", []): tint_ids(c, prefix)
    return o

def figure(rod=False):
    arm = lambda side, x: joint("Arm" + side, (x, 1.36, 0), [
        mesh("Arm%s Sleeve" % side, (0, -0.14, 0), (0.2, 0.3, 0.2), "Box", TUNIC_DARK),
        mesh("Arm%s Hand" % side, (0, -0.5, 0), (0.17, 0.36, 0.17), "Box", SKIN),
        # Where the second model of a pair (two pistols) hangs.
        dict(joint("Off Hand Slot", (0, -0.66, 0.06), []), id="heroOffHand", rotation=[-55, 0, 0]),
    ] + ([
        # The fishing rod, out only while the hero fishes: a long pole held up and forward, its line hanging.
        dict(joint("Fishing Rod", (0, -0.62, 0.06), [
            mesh("Rod Pole", (0, 0, 1.1), (0.05, 0.05, 2.2), "Box", "#6b4423"),
            mesh("Rod Reel", (0.06, 0, 0.25), (0.12, 0.12, 0.12), "Cylinder", "#c9c9c9"),
            mesh("Rod Line", (0, -0.55, 2.18), (0.015, 1.1, 0.015), "Box", "#f4efe4"),
        ]), id="heroFishingRod", active=False, rotation=[-35, 0, 0])] if side == "L" and rod else []))
    leg = lambda side, x: joint("Leg" + side, (x, 0.7, 0), [
        mesh("Leg%s Mesh" % side, (0, -0.28, 0), (0.22, 0.56, 0.24), "Box", TROUSERS),
        mesh("Leg%s Boot" % side, (0, -0.62, 0.04), (0.24, 0.16, 0.32), "Box", BOOTS),
    ])
    body = joint("Body", (0, 0, 0), [
        mesh("Torso", (0, 1.05, 0), (0.6, 0.72, 0.38), "Box", TUNIC),
        mesh("Belt", (0, 0.74, 0), (0.62, 0.09, 0.4), "Box", BELT),
        joint("Head", (0, 1.66, 0), [
            mesh("Face", (0, 0, 0), (0.44, 0.44, 0.44), "Sphere", SKIN),
            mesh("Hair", (0, 0.13, -0.03), (0.47, 0.24, 0.47), "Sphere", HAIR),
            mesh("EyeL", (-0.09, 0.03, 0.2), (0.06, 0.08, 0.04), "Box", "#1d2430"),
            mesh("EyeR", (0.09, 0.03, 0.2), (0.06, 0.08, 0.04), "Box", "#1d2430"),
        ] + look_parts("Head")),
        arm("L", -0.41),
        joint("ArmR", (0.41, 1.36, 0), [
            mesh("ArmR Sleeve", (0, -0.14, 0), (0.2, 0.3, 0.2), "Box", TUNIC_DARK),
            mesh("ArmR Hand", (0, -0.5, 0), (0.17, 0.36, 0.17), "Box", SKIN),
            # The hand's slot: what the hero holds is shown here.
            dict(joint("Hand Slot", (0, -0.66, 0.06), [
                # What the bare hero carries: a wooden stick, hidden while a weapon is shown.
                dict(joint("Stick", (0, 0, 0), [mesh("Stick Mesh", (0, 0, 0.3), (0.07, 0.07, 0.62), "Box", "#8a5a34")]), id="heroStick"),
            ]), id="heroHand", rotation=[-55, 0, 0]),
        ]),
        leg("L", -0.15),
        leg("R", 0.15),
    ] + look_parts("Body"))
    # A little larger than the villagers, so the player's figure stands out from the default camera.
    body["scale"] = [1.3, 1.3, 1.3]
    return body

def ring():
    return {"name": "Attack Ring", "position": [0, 0.04, 0], "scale": [0, 0, 0], "components": [
        {"type": "MeshRenderer", "mesh": "Plane", "color": "#ffffffee"},
        {"type": "RadiusDrawer", "dashLength": 1, "circleWidth": 0.25, "color": [0.95, 0.95, 0.95, 0.85]},
        {"type": "PlayerAttackRadius"},
    ]}

def bar():
    return {"name": "Health Bar", "position": [0, 2.85, 0], "components": [
        {"type": "Canvas", "id": "heroBarCanvas", "renderMode": "WorldSpace", "sortingOrder": 3},
        rt(size=(190, 28), id="heroBarRect"),
        {"type": "WorldCanvasProvider"},
        {"type": "NicknameView", "nicknameText": {"ref": "heroNickname"}},
    ], "children": [
        image("Back", rt((0, 0), (1, 1)), "#0f1724e6"),
        image("Fill", rt((0, 0), (1, 1), size=(-6, -6)), "#2ee52e", id="heroHpFill", filled=True),
        # A number is never broken over two lines (a wrapped "22.3" read ".3" on the bar).
        text("Hp", "", 22, rt((0, 0), (1, 1)), id="heroHpText", wrap=False),
        image("Reload", rt((0, 0), (1, 0), (0.5, 1), (0, -3), (-16, 7)), "#f4e9d0", id="heroReload", filled=True),
        text("Nickname", "", 22, rt((0.5, 1), (0.5, 1), (0.5, 0), (0, 4), (260, 28)), id="heroNickname", color="#f4e9d0"),
    ]}

GHOST = "#d6eeffb0"
HANDS = 5

def ghost():
    """The reaper wear's ghost: a pale figure that rises behind the hero when an attack misses."""
    return {"name": "Ghost", "id": "heroGhost", "active": False, "position": [0, 0.2, -0.9], "components": [
        {"type": "Animator", "controller": "GhostController", "applyPose": False},
        {"type": "AbilitiesAnimatorCallbackHandler", "callbacksReceiver": {"ref": "heroGhostEvasion"}},
        {"type": "ParticleSystem", "looping": True, "duration": 1, "rateOverTime": 12, "startLifetime": {"min": 0.6, "max": 1},
         "startSpeed": {"min": 0.2, "max": 0.5}, "startSize": {"min": 0.15, "max": 0.3}, "startColor": "#e6f6ff",
         "shape": "Sphere", "radius": 0.5, "gravityModifier": -0.2, "maxParticles": 30},
    ], "children": [
        mesh("Ghost Body", (0, 1.0, 0), (0.7, 0.9, 0.5), "Capsule", GHOST),
        mesh("Ghost Head", (0, 1.85, 0), (0.5, 0.5, 0.5), "Sphere", GHOST),
        mesh("Ghost EyeL", (-0.1, 1.9, 0.22), (0.08, 0.1, 0.04), "Box", "#1d2430"),
        mesh("Ghost EyeR", (0.1, 1.9, 0.22), (0.08, 0.1, 0.04), "Box", "#1d2430"),
    ]}

def hand(i):
    """One ghost hand of the reaper gloves: turned towards its slot round the hero, a pale fist with a muzzle."""
    return {"name": "Ghost Hand %d" % i, "active": False, "components": [
        {"type": "Animator", "controller": "GhostHandController", "applyPose": False},
        {"type": "AbilitiesAnimatorCallbackHandler", "id": "heroHandEvents%d" % i, "callbacksReceiver": {"ref": "heroGhostHands"}, "index": i},
        {"type": "GhostHand", "id": "heroHand%d" % i, "callbackHandler": {"ref": "heroHandEvents%d" % i}, "weapon": {"ref": "heroHandGun%d" % i}},
        {"type": "Weapon", "id": "heroHandGun%d" % i, "bulletPrefab": {"template": "GhostBullet"},
         "bulletLocators": [{"spawnLocator": {"ref": "heroHandMuzzle%d" % i}}], "sound": "Shooting_Pistol", "bulletSpeed": 24},
    ], "children": [
        mesh("Palm", (0, 1.1, 1.3), (0.34, 0.3, 0.42), "Sphere", GHOST),
        mesh("Fingers", (0, 1.1, 1.58), (0.3, 0.18, 0.24), "Box", GHOST),
        {"name": "Muzzle", "id": "heroHandMuzzle%d" % i, "position": [0, 1.1, 1.75], "components": []},
    ]}

def abilities():
    return [
        {"type": "BurningPuddlesAbility", "id": "heroPuddles", "puddlePrefab": {"template": "BurningPuddle"}, "damageDelay": 1, "puddlesMaxCount": 12},
        {"type": "DamageReturnAbility", "id": "heroDamageReturn", "bulletPrefab": {"template": "ReturnBullet"}, "bulletSpeed": 30, "bulletSpawnOffset": [0, 1, 0]},
        {"type": "GhostEvasionAbility", "id": "heroGhostEvasion", "ghostObject": {"ref": "heroGhost"}},
        {"type": "GhostHandsAbility", "id": "heroGhostHands", "hands": [{"ref": "heroHand%d" % i} for i in range(HANDS)], "delay": 0.35, "slotsAmount": 13},
    ]

def hero():
    return {"name": "Hero", "tag": "Player", "components": [
        {"type": "Player", "resourcesData": "Wallet", "playerStats": "PlayerStats", "inventory": "Inventory", "navMeshAgent": {"ref": "heroAgent"},
         "animator": {"ref": "heroAnimator"}, "healthImage": {"ref": "heroHpFill"},
         "healthText": {"ref": "heroHpText"}, "reloadFiller": {"ref": "heroReload"}, "splashDistance": 2,
         "defaultInstrument": {"ref": "heroFists"}, "fxConfig": "FXConfig", "fishingRod": {"ref": "heroFishingRod"},
         "burningPuddlesAbility": {"ref": "heroPuddles"}, "damageReturnAbility": {"ref": "heroDamageReturn"},
         "ghostEvasionAbility": {"ref": "heroGhostEvasion"}, "ghostHandsAbility": {"ref": "heroGhostHands"},
         "visualPlayerEquipment": {"visualSlots": [{"returnDefault": True, "defaultItem": {"ref": "heroStick"},
             "itemType": "Weapon", "root": {"ref": "heroHand"}, "subRoot": {"ref": "heroOffHand"}}]}},
        {"type": "NavMeshAgent", "id": "heroAgent", "speed": 4, "acceleration": 60, "angularSpeed": 720,
         "radius": 0.35, "stoppingDistance": 0.1},
        {"type": "CapsuleCollider", "radius": 0.35, "height": 1.6, "center": [0, 0.8, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "Animator", "id": "heroAnimator", "controller": "HeroController"},
        {"type": "PlayerProvider", "value": {"lockRadius": 1.5}},
        {"type": "MeleeInstrument", "id": "heroFists", "sound": "Attack_Knife"},
        {"type": "ProcessableProvider"},
    ] + abilities(), "children": [hero_figure(), ring(), bar(), ghost(),
        {"name": "Ghost Hands", "children": [hand(i) for i in range(HANDS)]}]}

def hero_figure():
    body = tint_ids(figure(rod=True), "hero")
    body["components"] = [looks_controller("hero")]
    return body

def preview_figure(o):
    """The figure for the preview: without the hero's references; its look parts and tinted parts named for the preview."""
    o = {k: v for k, v in o.items() if k != "id" or v.startswith("heroLook")}
    if "id" in o: o["id"] = "preview" + o["id"][len("hero"):]
    if "children" in o: o["children"] = [preview_figure(c) for c in o["children"]]
    return o

def preview():
    """The skins preview's stage, placed off the island: the stage is off until a window shows it, and the camera
    sees no farther than the figure, so nothing of the island gets into the picture."""
    body = tint_ids(preview_figure(figure()), "preview")
    body["components"] = [looks_controller("preview")]
    # Turned a little towards the sun, facing the camera.
    body["rotation"] = [0, 160, 0]
    return {"name": "Hero Preview", "components": [
        {"type": "SkinsPreview", "previewRoot": {"ref": "previewStage"}, "camera": {"ref": "previewCamera"},
         "controller": {"ref": "previewLooks"}},
    ], "children": [{"name": "Stage", "id": "previewStage", "active": False, "children": [
        body,
        {"name": "Preview Camera", "position": [0, 1.25, -4.6], "components": [
            {"type": "Camera", "id": "previewCamera", "fieldOfView": 34, "nearClipPlane": 0.3, "farClipPlane": 9,
             "backgroundColor": "#101824ff"}]},
    ]}]}

if __name__ == "__main__":
    write("Hero", hero())
    write("HeroPreview", preview())
