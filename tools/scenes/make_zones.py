#!/usr/bin/env python3
"""Writes the expedition zones ExpeditionsZone1..15 (islands of primitives about 120 m across, each with its start point,
obstacles on layer 17, room for fog, chests, cages and destructors, a cut scene and warp gates paired by id with the
neighbouring zones), the zone HUD scene every zone loads with, and the avatar's animator.
Run: python3 tools/scenes/make_zones.py [content folder]
"""
import json, math, os, random, sys

OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
ZONES = 15
OBSTACLE_LAYER = 17


def write(rel, data):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": pos, "scale": scale, "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot:
        o["rotation"] = rot
    return o


def full_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def gate_id(a, b):
    return f"Gate{min(a, b)}-{max(a, b)}"


def gate(n, target, x):
    """A gate at the island's east (x > 0, to the next zone) or west edge; arrivals stand 4 m inland of it."""
    inward = -1 if x > 0 else 1
    gid = gate_id(n, target)
    return {"name": f"Gate to {target}", "position": [x, 0, 0], "components": [
        {"type": "WarpGate", "gateId": gid, "location": f"ExpeditionsZone{target}", "deactivateAfterInteraction": False,
         "warpPoint": {"ref": f"warp{gid}"}, "interactionZone": {"ref": f"zone{gid}"},
         "windowName": "expeditions_gate_name", "windowInfo": "expeditions_gate_info", "windowConfirmation": "expeditions_gate_go"}],
        "children": [
            mesh("PostL", [0, 1.5, -1.6], [0.4, 3, 0.4], "Box", "#6b4e9c"),
            mesh("PostR", [0, 1.5, 1.6], [0.4, 3, 0.4], "Box", "#6b4e9c"),
            mesh("Lintel", [0, 3.1, 0], [0.5, 0.4, 3.6], "Box", "#8d6fc4"),
            mesh("Portal", [0, 1.45, 0], [0.1, 2.8, 2.8], "Box", "#7fe3ff"),
            {"id": f"warp{gid}", "name": "WarpPoint", "position": [4 * inward, 0, 0]},
            {"id": f"zone{gid}", "name": "InteractionZone", "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [1.6, 2, 3], "center": [0, 1, 0]},
                {"type": "InteractionZoneTrigger"}]}]}


def obstacle(i, x, z, rng):
    s = round(rng.uniform(1.2, 2.0), 2)
    return {"name": f"Rock{i}", "tag": "Obstacle", "layer": OBSTACLE_LAYER, "position": [x, 0, z], "components": [
        {"type": "BoxCollider", "size": [s, s, s], "center": [0, s / 2, 0]},
        {"type": "KorvelGames.Expeditions.Obstacle"},
        {"type": "NavMeshObstacle", "size": [s, 2, s], "carving": True}],
        "children": [mesh("Stone", [0, s / 2, 0], [s, s, s], "Sphere", "#8f949c", [0, rng.randint(0, 90), 0])]}


def avatar():
    limb = "#3f6fd1"
    return {"id": "avatar", "name": "Avatar", "tag": "Player", "position": [0, 0, 0], "components": [
        {"type": "PlayerCharacter", "navMeshAgent": {"ref": "avatarAgent"},
         "animator": {"ref": "avatarAnimator"}, "animatorCallbackHandler": {"ref": "avatarEvents"}},
        {"type": "NavMeshAgent", "id": "avatarAgent", "speed": 5, "acceleration": 60, "angularSpeed": 720, "radius": 0.35},
        {"type": "CapsuleCollider", "radius": 0.35, "height": 1.6, "center": [0, 0.8, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "Animator", "id": "avatarAnimator", "controller": "ZoneAvatarController"},
        {"type": "AnimatorCallbackHandler", "id": "avatarEvents"}],
        "children": [
            {"name": "Body", "position": [0, 0, 0], "children": [
                mesh("Torso", [0, 1.05, 0], [0.6, 0.72, 0.38], "Box", "#f0a830"),
                {"name": "Head", "position": [0, 1.66, 0], "children": [
                    mesh("Face", [0, 0, 0], [0.44, 0.44, 0.44], "Sphere", "#f2c9a0"),
                    mesh("Hat", [0, 0.2, 0], [0.5, 0.16, 0.5], "Cylinder", "#2e7d4f")]},
                {"name": "ArmL", "position": [-0.4, 1.35, 0], "children": [mesh("Arm", [0, -0.3, 0], [0.16, 0.6, 0.16], "Box", limb)]},
                {"name": "ArmR", "position": [0.4, 1.35, 0], "children": [
                    mesh("Arm", [0, -0.3, 0], [0.16, 0.6, 0.16], "Box", limb),
                    mesh("Pick", [0, -0.62, 0.25], [0.08, 0.08, 0.6], "Box", "#5b3a1e")]},
                {"name": "LegL", "position": [-0.15, 0.7, 0], "children": [mesh("Leg", [0, -0.35, 0], [0.2, 0.7, 0.2], "Box", "#2b2f45")]},
                {"name": "LegR", "position": [0.15, 0.7, 0], "children": [mesh("Leg", [0, -0.35, 0], [0.2, 0.7, 0.2], "Box", "#2b2f45")]}]}]}


def camera_rig():
    """The follow camera and the focusing camera, chosen by the state-driven camera on "IsFocusingState"."""
    return {"name": "Camera Rig", "components": [
        {"type": "Animator", "id": "rigStates", "controller": "CameraStates"},
        {"type": "StateDrivenCamera", "id": "rigStateCamera", "priority": 20, "animatedTarget": {"ref": "rigStates"},
         "instructions": [{"state": "Follow", "camera": {"ref": "followCam"}}, {"state": "Focus", "camera": {"ref": "focusCam"}}]},
        {"type": "CameraTargetHandler", "camerasStates": {"ref": "rigStates"}, "stateDrivenCamera": {"ref": "rigStateCamera"},
         "focusingVirtualCamera": {"ref": "focusCam"}, "pathLookTrack": {"ref": "rigTrack"}, "pathLookCart": {"ref": "rigCart"}},
        {"type": "CameraCullingHandler"}],
        "children": [
            {"name": "Follow Camera", "position": [0, 22, -17], "rotation": [48, 0, 0], "components": [
                {"type": "VirtualCamera", "id": "followCam", "follow": {"ref": "avatar"}, "followOffset": [0, 22, -17], "fieldOfView": 45}]},
            {"name": "Focus Camera", "position": [0, 16, -12.4], "rotation": [48, 0, 0], "components": [
                {"type": "VirtualCamera", "id": "focusCam", "followOffset": [0, 12, -9.3], "fieldOfView": 45, "orthographicSize": 5}]},
            {"name": "Look Track", "components": [{"type": "SmoothPath", "id": "rigTrack"}]},
            {"name": "Look Cart", "components": [{"type": "DollyCart", "id": "rigCart", "path": {"ref": "rigTrack"}, "speed": 8}]}]}


def zone(n):
    rng = random.Random(4000 + n)
    radius = 60
    ground = [mesh("Water", [0, -0.6, 0], [260, 0.2, 260], "Box", "#3d8fd1"),
              mesh("Sand", [0, -0.3, 0], [2 * radius + 6, 0.6, 2 * radius + 6], "Cylinder", "#e8d49a"),
              mesh("Grass", [0, -0.25, 0], [2 * radius - 4, 0.6, 2 * radius - 4], "Cylinder", "#7cc36a")]
    rocks = []
    for i in range(8):
        a = 2 * math.pi * i / 8 + rng.uniform(-0.2, 0.2)
        r = rng.uniform(8, 40)
        rocks.append(obstacle(i, round(r * math.cos(a), 2), round(r * math.sin(a), 2), rng))
    trees = []
    for i in range(14):
        a = rng.uniform(0, 2 * math.pi)
        r = rng.uniform(44, 54)
        x, z = round(r * math.cos(a), 2), round(r * math.sin(a), 2)
        trees.append({"name": f"Tree{i}", "position": [x, 0, z], "children": [
            mesh("Trunk", [0, 1, 0], [0.5, 2, 0.5], "Cylinder", "#7a5432"),
            mesh("Crown", [0, 2.8, 0], [2.4, 2.4, 2.4], "Sphere", "#3f9a4c")]})
    gates = []
    if n < ZONES:
        gates.append(gate(n, n + 1, 52))
    if n > 1:
        gates.append(gate(n, n - 1, -52))
    roots = ["Clouds", "Obstacles", "Chests", "Collectables", "Interactive Obstacles", "Gates", "Islanders", "Destructors"]
    children = {"Obstacles": rocks, "Gates": gates}
    root_objects = [{"id": f"root{r.replace(' ', '')}", "name": r, "children": children.get(r, [])} for r in roots]
    fields = ["cloudsRoot", "obstaclesRoot", "chestsRoot", "collectableThingsRoot", "interactiveObstaclesRoot", "gatesRoot",
              "islandersReleasesRoot", "enemiesDestructorsRoot"]
    observer = {"type": "LevelObserver", "locationId": f"ExpeditionsZone{n}", "playerStartPoint": {"ref": "startPoint"}}
    for f, r in zip(fields, roots):
        observer[f] = {"ref": f"root{r.replace(' ', '')}"}
    cut_target = rocks[0]["position"]
    objects = [
        {"name": "Zone", "components": [observer, {"type": "PlayerStartPositionApplier"}]},
        {"id": "startPoint", "name": "Start Point", "position": [0, 0, -20]},
        {"name": "Walkable Area", "components": [{"type": "NavMeshSurface", "cellSize": 0.5, "agentRadius": 0.35,
                                                   "areas": [{"center": [0, 0, 0], "radius": radius - 3}]}]},
        {"name": "Ground", "children": ground + trees},
        {"name": "Zone Sign", "position": [0, 0, -26], "children": [
            mesh("Post", [0, 0.8, 0], [0.2, 1.6, 0.2], "Box", "#7a5432"),
            mesh("Board", [0, 1.6, 0], [1.6, 0.8, 0.12], "Box", "#c89a5a")]},
        avatar(),
        camera_rig(),
        {"id": "cutTarget", "name": "Cut Scene Target", "position": cut_target},
        {"name": f"Zone{n}Intro", "components": [
            {"type": "PlayableDirector", "duration": 3},
            {"type": "CutScenePlayer", "cameraTarget": {"ref": "cutTarget"}, "cameraZoom": 1.5}]},
    ] + root_objects
    return {"objects": objects}


# The period's countdown under the quit button; at the period's end it presses that button, which takes the player home.
ZONE_COUNTDOWN = {"name": "Countdown", "components": [
    {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-24, -112], "sizeDelta": [200, 52]},
    {"type": "Image", "sprite": "ui_panel", "color": "#0f1724cc", "raycastTarget": False},
    {"type": "ExpeditionsAvailabilityTimerWidget", "timerText": {"ref": "zoneCountdownText"}, "quitButton": {"ref": "zoneQuit"}}],
    "children": [{"name": "Text", "components": [full_rect(), {"type": "Text", "id": "zoneCountdownText", "text": "", "fontSize": 30,
                                                             "color": "#e6ecf5", "alignment": "MiddleCenter", "raycastTarget": False}]}]}


def hud():
    return {"objects": [
        {"name": "Zone Services", "components": [{"type": "InterfaceShowHandler"}, {"type": "CutScenesHandler"},
                                                 {"type": "EnergyRestorer", "config": "EnergyRestorerConfig"},
                                                 {"type": "ExpeditionsPlaytimeSender"}]},
        {"name": "Joystick Canvas", "components": [{"type": "Canvas", "sortingOrder": 5}, {"type": "GraphicRaycaster"}, full_rect(),
                                                   {"type": "InterfaceShowReceiver"}],
         "children": [{"name": "Joystick", "components": [full_rect(), {"type": "FloatingJoystick", "background": {"ref": "zoneJoyBase"},
                                                                         "handle": {"ref": "zoneJoyKnob"}, "radius": 110}],
                       "children": [{"id": "zoneJoyBase", "name": "Base", "components": [
                           {"type": "RectTransform", "sizeDelta": [240, 240]}, {"type": "Image", "sprite": "ui_circle", "color": "#ffffffcc", "raycastTarget": False}],
                           "children": [{"id": "zoneJoyKnob", "name": "Knob", "components": [
                               {"type": "RectTransform", "sizeDelta": [110, 110]}, {"type": "Image", "sprite": "ui_knob", "color": "#ffffffee", "raycastTarget": False}]}]}]}]},
        {"name": "Zone HUD", "components": [{"type": "Canvas", "sortingOrder": 20}, {"type": "GraphicRaycaster"}, full_rect(),
                                            {"type": "InterfaceShowReceiver"}, {"type": "ZoneHud", "quitButton": {"ref": "zoneQuit"}, "quitLabel": {"ref": "zoneQuitLabel"}}],
         "children": [
             {"name": "Quit", "components": [
                 {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-24, -24], "sizeDelta": [200, 80]},
                 {"type": "Image", "sprite": "ui_panel", "color": "#d9473b"}, {"type": "Button", "id": "zoneQuit"}],
              "children": [{"name": "Label", "components": [full_rect(), {"type": "Text", "id": "zoneQuitLabel", "text": "expeditions_home", "fontSize": 36, "bold": True,
                                                                        "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False}]}]},
             ZONE_COUNTDOWN, {"template": "ExpeditionEnergyBar"}, {"template": "InteractionConfirmWindow"}]}]}


AVATAR_CONTROLLER = {
    "type": "AnimatorController",
    "parameters": [{"name": "State", "type": "Int"}, {"name": "AttackTrigger", "type": "Trigger"}, {"name": "MoveSpeed", "type": "Float"}],
    "clips": [
        {"name": "Idle", "length": 1.6, "loop": True, "pose": "Idle"},
        {"name": "Walk", "length": 0.55, "loop": True, "pose": "Walk", "amplitude": 1.2},
        {"name": "Strike", "length": 0.9, "pose": "Attack", "events": [{"time": 0.45, "function": "OnAttack"}]}],
    "states": [{"name": "Idle", "clip": "Idle"}, {"name": "Walk", "clip": "Walk"}, {"name": "Strike", "clip": "Strike"}],
    "defaultState": "Idle",
    "transitions": [
        {"from": "Any", "to": "Strike", "conditions": [{"parameter": "AttackTrigger", "mode": "If"}], "duration": 0.06, "canTransitionToSelf": True},
        {"from": "Idle", "to": "Walk", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 1}], "duration": 0.1},
        {"from": "Walk", "to": "Idle", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 0}], "duration": 0.12},
        {"from": "Strike", "to": "Walk", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 1}], "duration": 0.1},
        {"from": "Strike", "to": "Idle", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 0}], "hasExitTime": True, "exitTime": 1, "duration": 0.15}]}


def main():
    for n in range(1, ZONES + 1):
        write(f"scenes/ExpeditionsZone{n}.scene.json", zone(n))
    write("scenes/ExpeditionsZoneHud.scene.json", hud())
    write("assets/ZoneAvatarController.asset.json", AVATAR_CONTROLLER)


if __name__ == "__main__":
    main()
