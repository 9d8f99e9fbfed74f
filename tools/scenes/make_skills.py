#!/usr/bin/env python3
"""Writes the active skills' templates: the turret the turret skill places (content/templates/Turret), the
burst the heal skill shows at the hero's health bar (HealEffect), the skill deck and skill page windows
(DeckWindow, SkillPage: their frames; the windows build their parts themselves) and the HUD's skill
buttons (SkillsCanvas).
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


def deck_windows():
    deck = window("DeckWindow", "Deck", {"type": "DeckWindow", "body": {"ref": "body"},
        "activeSkills": ["HealSkill", "TurretSkill", "TideSkill"], "socketPrices": [0, 0, 300], "learnSocketPrices": [0, 150]},
        (600, 360), "deck_title", [
        {"name": "Body", "components": [dict(stretch(), id="body")]},
        close_button("close", inside=True),
    ])
    deck["components"][3].update({"closeButton": {"ref": "close"}})
    write("DeckWindow", deck)
    page = window("SkillPage", "SkillPage", {"type": "SkillPage", "body": {"ref": "body"}}, (340, 240), "skill_page_title", [
        {"name": "Body", "components": [dict(stretch(), id="body")]},
        close_button("close"),
    ])
    page["components"][3].update({"closeButton": {"ref": "close"}})
    write("SkillPage", page)
    write("SkillsCanvas", {"name": "SkillsCanvas", "components": [stretch(), {"type": "SkillsCanvas", "buttons": 3}]})


turret()
heal_effect()
deck_windows()
