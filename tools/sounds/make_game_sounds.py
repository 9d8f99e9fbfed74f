#!/usr/bin/env python3
"""Writes the synthesiser parameter files of the game's sound keys into content/sounds/.

One file per key (named after the key in lower case), hand-tuned so each key is recognisable:
guns are short noise bursts of different weight, footsteps filtered noise per floor, interface
sounds soft sine and triangle blips, engines looping hums. Run again after editing the table.
"""
import json, os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "sounds")

S = {
    # shooting: noise bursts from light to heavy
    "shooting_ak": dict(wave="Noise", frequency=900, slide=-2.5, sustain=0.02, decay=0.09, punch=0.6, lowPass=5000, volume=0.35, seed=11),
    "shooting_cannon": dict(wave="Noise", frequency=120, slide=-1.2, sustain=0.12, decay=0.55, punch=0.8, lowPass=1800, lowPassSweep=0.3, volume=0.55, seed=12),
    "shooting_pistol": dict(wave="Noise", frequency=1400, slide=-4, sustain=0.01, decay=0.08, punch=0.5, lowPass=6500, highPass=200, volume=0.32, seed=13),
    "shooting_shotgun": dict(wave="Noise", frequency=500, slide=-1.8, sustain=0.05, decay=0.25, punch=0.7, lowPass=3500, volume=0.45, seed=14),
    "shooting_uzi": dict(wave="Noise", frequency=1800, slide=-5, sustain=0.008, decay=0.05, punch=0.4, lowPass=7000, highPass=300, volume=0.28, seed=15),
    # deaths
    "death_man": dict(wave="Sawtooth", frequency=320, slide=-1.4, sustain=0.12, decay=0.35, vibratoDepth=0.6, vibratoRate=9, lowPass=1800, volume=0.3),
    "death_mechanism": dict(wave="Square", frequency=220, slide=-2.2, duty=0.3, dutySweep=0.6, sustain=0.2, decay=0.4, tremoloDepth=0.5, tremoloRate=22, lowPass=2500, volume=0.28),
    "death_wolf": dict(wave="Sawtooth", frequency=560, slide=-1.8, sustain=0.18, decay=0.3, vibratoDepth=1.2, vibratoRate=7, lowPass=2200, volume=0.28),
    # footsteps per floor
    "footsteps_floor": dict(wave="Noise", frequency=600, sustain=0.008, decay=0.05, lowPass=2400, highPass=180, volume=0.28, seed=21),
    "footsteps_sand": dict(wave="Noise", frequency=260, sustain=0.015, decay=0.08, lowPass=1100, volume=0.3, seed=22),
    "footsteps_snow": dict(wave="Noise", frequency=380, sustain=0.02, decay=0.11, lowPass=1600, highPass=350, tremoloDepth=0.4, tremoloRate=60, volume=0.28, seed=23),
    "footsteps_wood": dict(wave="Triangle", frequency=180, slide=-1.5, sustain=0.01, decay=0.07, lowPass=1200, volume=0.45),
    # gathering hits
    "gathering_cactus": dict(wave="Noise", frequency=1100, slide=-2, sustain=0.01, decay=0.09, lowPass=4000, highPass=600, volume=0.3, seed=31),
    "gathering_ore": dict(wave="Square", frequency=1250, slide=-0.6, duty=0.25, sustain=0.01, decay=0.16, punch=0.5, highPass=400, volume=0.22),
    "gathering_nuts": dict(wave="Triangle", frequency=700, slide=-2.5, sustain=0.01, decay=0.07, punch=0.4, volume=0.4),
    "gathering_wood": dict(wave="Noise", frequency=320, slide=-1.5, sustain=0.02, decay=0.12, punch=0.6, lowPass=1500, volume=0.42, seed=34),
    # loot
    "loot_nuts": dict(wave="Square", frequency=880, duty=0.35, arpSemitones=5, arpTime=0.05, sustain=0.05, decay=0.12, volume=0.2),
    "loot_wood": dict(wave="Triangle", frequency=520, arpSemitones=7, arpTime=0.05, sustain=0.05, decay=0.14, volume=0.38),
    # attacks
    "attack_wolf": dict(wave="Sawtooth", frequency=240, slide=0.8, sustain=0.06, decay=0.16, vibratoDepth=1.5, vibratoRate=28, lowPass=1500, volume=0.3),
    "attack_knife": dict(wave="Noise", frequency=2600, slide=-3, sustain=0.01, decay=0.09, highPass=1500, volume=0.3, seed=42),
    # interface
    "ui_click": dict(wave="Sine", frequency=1020, slide=-1, sustain=0.01, decay=0.045, highPass=150, volume=0.42),
    "ui_collect": dict(wave="Square", frequency=990, duty=0.4, arpSemitones=7, arpTime=0.06, sustain=0.06, decay=0.18, punch=0.3, volume=0.2),
    "ui_newitem": dict(wave="Triangle", frequency=520, slide=1.2, repeatTime=0.09, sustain=0.25, decay=0.3, vibratoDepth=0.2, volume=0.38),
    "ui_popup": dict(wave="Triangle", frequency=440, slide=2.0, sustain=0.05, decay=0.1, volume=0.45),
    "ui_fortunewheel": dict(wave="Square", frequency=1500, duty=0.2, sustain=0.005, decay=0.025, highPass=500, volume=0.18),
    "ui_bonebreak": dict(wave="Noise", frequency=700, slide=-3.5, sustain=0.02, decay=0.14, punch=0.8, lowPass=3000, volume=0.4, seed=55),
    # machines: engines loop, skids hiss
    "machine_jeep_engine": dict(loop=True, wave="Sawtooth", frequency=96, sustain=0.5, attack=0.0, decay=0.0, tremoloDepth=0.5, tremoloRate=24, lowPass=700, volume=0.22),
    "machine_jeep_skid": dict(wave="Noise", frequency=2400, sustain=0.35, decay=0.25, highPass=1200, vibratoDepth=0.5, vibratoRate=11, volume=0.2, seed=61),
    "machine_apc_engine": dict(loop=True, wave="Square", frequency=70, duty=0.4, sustain=0.5, attack=0.0, decay=0.0, tremoloDepth=0.45, tremoloRate=18, lowPass=500, volume=0.2),
    "machine_apc_skid": dict(wave="Noise", frequency=1800, sustain=0.4, decay=0.3, highPass=900, vibratoDepth=0.4, vibratoRate=9, volume=0.22, seed=62),
    "machine_tank_engine": dict(loop=True, wave="Sawtooth", frequency=52, sustain=0.5, attack=0.0, decay=0.0, tremoloDepth=0.6, tremoloRate=12, lowPass=380, volume=0.26),
    "machine_tank_skid": dict(wave="Noise", frequency=1100, sustain=0.45, decay=0.35, lowPass=3000, highPass=500, tremoloDepth=0.5, tremoloRate=30, volume=0.24, seed=63),
    # other
    "other_enterdungeon": dict(wave="Sine", frequency=160, slide=-0.8, attack=0.08, sustain=0.4, decay=0.8, vibratoDepth=0.3, vibratoRate=3, volume=0.5),
    "other_bonus_collect": dict(wave="Square", frequency=660, duty=0.3, slide=2.5, repeatTime=0.07, sustain=0.2, decay=0.2, volume=0.2),
    "chainsawattack": dict(wave="Sawtooth", frequency=150, sustain=0.25, decay=0.15, tremoloDepth=0.8, tremoloRate=40, lowPass=2200, volume=0.25),
    "katanaattack": dict(wave="Noise", frequency=3200, slide=-2, attack=0.02, sustain=0.03, decay=0.12, highPass=2200, volume=0.28, seed=71),
    "katanacritattack": dict(wave="Noise", frequency=3600, slide=-1.5, attack=0.02, sustain=0.05, decay=0.22, punch=0.5, highPass=1800, volume=0.32, seed=72),
    # fishing
    "fishing_fishactiveon": dict(wave="Sine", frequency=620, slide=1.5, vibratoDepth=1.0, vibratoRate=14, sustain=0.1, decay=0.15, volume=0.4),
    "fishing_win": dict(wave="Square", frequency=523, duty=0.45, arpSemitones=12, arpTime=0.12, sustain=0.22, decay=0.3, punch=0.3, volume=0.2),
    "fishing_lose": dict(wave="Triangle", frequency=392, slide=-1.2, sustain=0.2, decay=0.35, vibratoDepth=0.4, vibratoRate=5, volume=0.42),
    "fishing_tap": dict(wave="Sine", frequency=1320, sustain=0.005, decay=0.03, volume=0.38),
    "fishing_waterbubbling": dict(wave="Sine", frequency=300, slide=3, repeatTime=0.06, sustain=0.3, decay=0.2, lowPass=1800, volume=0.3),
}

def music(bpm, bass, lead, pad, beat, lead_wave="Square"):
    return {
        "kind": "music", "loop": True, "bpm": bpm, "stepsPerBeat": 2, "repeats": 2,
        "tracks": [
            {"instrument": {"wave": "Triangle", "attack": 0.005, "decay": 0.14, "volume": 0.45}, "notes": bass},
            {"instrument": {"wave": lead_wave, "duty": 0.3, "attack": 0.01, "decay": 0.2, "vibratoDepth": 0.15, "vibratoRate": 5, "lowPass": 3200, "volume": 0.17}, "notes": lead},
            {"instrument": {"wave": "Sine", "attack": 0.1, "decay": 0.35, "tremoloDepth": 0.2, "tremoloRate": 3, "volume": 0.13}, "notes": pad, "transpose": 12},
            {"instrument": {"wave": "Sine", "frequency": 110, "slide": -4, "attack": 0.001, "sustain": 0.02, "decay": 0.12, "volume": 0.55}, "notes": beat},
        ],
    }

M = {
    "music_island_2": music(96, "D3 - A2 - B2 - F#2 - | G2 - D3 - G2 - A2 -",
                            "F#4 A4 D5 - C#5 A4 B4 - | B4 D5 G5 F#5 E5 - C#5 -",
                            "D4 - - - B3 - - - | G3 - - - A3 - - -", "x . . . x . . . | x . . . x . x ."),
    "music_island_3": music(112, "A2 - E2 - F2 - C3 - | D3 - A2 - E2 - E2 -",
                            "C5 E5 A5 - G5 E5 F5 - | F5 A5 D5 C5 B4 - G#4 -",
                            "A3 - - - F3 - - - | D3 - - - E3 - - -", "x . x . x . x . | x . x . x x x .", "Triangle"),
    "music_island_4": music(88, "F2 - C3 - D3 - A2 - | A#2 - F2 - C3 - C3 -",
                            "A4 C5 F5 - E5 C5 D5 - | D5 F5 A#5 A5 G5 - E5 -",
                            "F3 - - - D3 - - - | A#3 - - - C4 - - -", "x . . x x . . . | x . . x x . . .", "Sine"),
}

for name, params in S.items():
    body = {"kind": "sfx"}
    body.update(params)
    with open(os.path.join(OUT, name + ".sound.json"), "w") as f:
        json.dump(body, f, indent=2)
        f.write("\n")
for name, body in M.items():
    with open(os.path.join(OUT, name + ".sound.json"), "w") as f:
        json.dump(body, f, indent=2)
        f.write("\n")
print(len(S) + len(M), "files")
