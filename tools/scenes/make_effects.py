#!/usr/bin/env python3
"""Writes the looks of the attack effects and the reaper abilities: the effect templates the hero's effect
configuration names (content/assets/FXConfig.asset.json), the burning puddle, the return and ghost bullets,
and the animator controllers of the ghost and the ghost hands (their clips raise the abilities' events).
Run: python3 tools/scenes/make_effects.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write, write_json

def mesh(name, pos, scale, shape, color, rot=None, children=()):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    if children: o["children"] = list(children)
    return o

def particles(id=None, **fields):
    ps = {"type": "ParticleSystem"}
    if id: ps["id"] = id
    ps.update(fields)
    return ps

def one_shot(**fields):
    """A burst that plays once and takes its object away."""
    base = {"duration": 0.2, "looping": False, "playOnAwake": True, "rateOverTime": 0, "stopAction": "Destroy"}
    base.update(fields)
    return particles(**base)

# The chain lightning's spark: it rides the chain from hop to hop, and a copy crackles over a stunned head.
write("FxLightning", {"name": "Lightning", "components": [particles(
    looping=True, duration=1, rateOverTime=40, startLifetime={"min": 0.2, "max": 0.35}, startSpeed={"min": 1.5, "max": 3},
    startSize={"min": 0.12, "max": 0.22}, startColor="#bfe6ff", startColor2="#fff7a8", shape="Sphere", radius=0.25,
    maxParticles=60, additive=True)],
    "children": [mesh("Core", (0, 0, 0), (0.25, 0.25, 0.25), "Sphere", "#e8f6ffcc")]})

# The line the chain lightning draws from hop to hop.
write("FxChainLightning", {"name": "Chain Lightning", "components": [
    {"type": "LineRenderer", "startWidth": 0.16, "endWidth": 0.1, "startColor": "#9fd8ff", "endColor": "#f2fbff",
     "textureMode": "Tile"}]})

# The strike on the first enemy of a chain.
write("FxThunderStrike", {"name": "Thunder Strike", "components": [one_shot(
    startLifetime={"min": 0.25, "max": 0.45}, startSpeed={"min": 4, "max": 8}, startSize={"min": 0.15, "max": 0.3},
    startColor="#d8f0ff", startColor2="#fff59a", shape="Cone", angle=18, radius=0.2, maxParticles=40, additive=True,
    bursts=[{"time": 0, "count": 30, "cycles": 1}])]})

# A critical katana hit heals: green sparks rise round the hero.
write("FxHealOnCrit", {"name": "Heal On Crit", "components": [one_shot(
    startLifetime={"min": 0.5, "max": 0.8}, startSpeed={"min": 1, "max": 2.5}, startSize={"min": 0.15, "max": 0.25},
    startColor="#6dff7a", startColor2="#d9ffb0", shape="Circle", radius=0.6, gravityModifier=-0.3, maxParticles=30,
    bursts=[{"time": 0, "count": 24, "cycles": 1}])]})

# Poison on a figure: green bubbles rising from its surface while a stack lasts.
write("FxPoison", {"name": "Poison", "components": [
    {"type": "ParticleSetter", "particleSystem": [{"ref": "poisonBubbles"}]}],
    "children": [{"name": "Bubbles", "components": [particles(id="poisonBubbles",
        looping=True, duration=1, rateOverTime=14, startLifetime={"min": 0.6, "max": 0.9}, startSpeed={"min": 0.2, "max": 0.5},
        startSize={"min": 0.1, "max": 0.18}, startColor="#6cff4a", startColor2="#2f9e2a", shape="MeshSurface",
        gravityModifier=-0.15, simulationSpace="World", maxParticles=40)]}]})

# The fire weapon's volley: a cone of embers whose width and reach the volley sets.
write("FxFireVolley", {"name": "Fire Volley", "components": [
    {"type": "ParticleSetter", "particleSystem": [{"ref": "volleyEmbers"}]}],
    "children": [{"name": "Embers", "components": [particles(id="volleyEmbers",
        duration=0.15, looping=False, playOnAwake=False, rateOverTime=0, startLifetime={"min": 0.5, "max": 0.5},
        startSpeed={"min": 12, "max": 12}, startSize={"min": 0.18, "max": 0.3}, startColor="#ff8a2a", startColor2="#ffe06a",
        shape="Cone", angle=30, radius=0.1, maxParticles=60, additive=True, bursts=[{"time": 0, "count": 45, "cycles": 1}])]}]})

write_json(os.path.join("assets", "FXConfig.asset.json"), {
    "type": "FXConfig",
    "fxClassTypes": {"keyData": ["Fire", "Poison"], "valueData": ["FxFireVolley", "FxPoison"]},
    "lightning": "FxLightning",
    "thunderStrike": "FxThunderStrike",
    "healOnCrit": "FxHealOnCrit",
    "chainLighting": "FxChainLightning",
})

# A smouldering puddle of the reaper boots: a scorched disc with smoke and embers; it goes when its smoke is out.
write("BurningPuddle", {"name": "Burning Puddle", "components": [
    {"type": "BurningPuddle", "particleSystem": {"ref": "puddleSmoke"}, "damageDelay": 1},
    {"type": "SphereCollider", "isTrigger": True, "radius": 1.1, "center": [0, 0.4, 0]},
    {"type": "Rigidbody", "isKinematic": True, "useGravity": False}],
    "children": [
        mesh("Scorch", (0, 0.03, 0), (2.2, 0.02, 2.2), "Cylinder", "#3b1c10d0"),
        mesh("Glow", (0, 0.04, 0), (1.5, 0.02, 1.5), "Cylinder", "#ff6a1f80"),
        {"name": "Smoke", "components": [particles(id="puddleSmoke",
            duration=4, looping=False, playOnAwake=True, rateOverTime=16, startLifetime={"min": 0.8, "max": 1.3},
            startSpeed={"min": 0.4, "max": 0.9}, startSize={"min": 0.35, "max": 0.6}, startColor="#ff7a2a",
            startColor2="#4f4644", shape="Circle", radius=0.9, gravityModifier=-0.1, simulationSpace="World",
            maxParticles=60)]},
    ]})

# What the reaper armour sends back to an attacker.
write("ReturnBullet", {"name": "Return Bullet", "components": [{"type": "Dornak.Features.Attack.Scripts.Bullet"}],
    "children": [mesh("Slug", (0, 0, 0), (0.22, 0.22, 0.45), "Capsule", "#ff3b4f", rot=(90, 0, 0))]})

# What a ghost hand shoots.
write("GhostBullet", {"name": "Ghost Bullet", "components": [{"type": "Dornak.Features.Attack.Scripts.Bullet"}],
    "children": [mesh("Wisp", (0, 0, 0), (0.2, 0.2, 0.4), "Capsule", "#bde9ffd0", rot=(90, 0, 0))]})

# The ghost rises behind the hero and fades with its end event; the abilities hear "End".
write_json(os.path.join("assets", "GhostController.asset.json"), {
    "type": "AnimatorController",
    "clips": [{"name": "Rise", "length": 1.4, "pose": "None", "events": [{"time": 1.35, "function": "End"}]}],
    "states": [{"name": "Rise", "clip": "Rise"}],
    "defaultState": "Rise",
})

# A ghost hand rises, shoots once ("Shoot") and goes ("End").
write_json(os.path.join("assets", "GhostHandController.asset.json"), {
    "type": "AnimatorController",
    "clips": [{"name": "Strike", "length": 0.9, "pose": "None",
               "events": [{"time": 0.4, "function": "Shoot"}, {"time": 0.85, "function": "End"}]}],
    "states": [{"name": "Strike", "clip": "Strike"}],
    "defaultState": "Strike",
})
