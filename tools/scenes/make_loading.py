#!/usr/bin/env python3
"""Writes the loading screen (content/templates/LoadingScreen.template.json): the level loader on an
always-active root canvas above the windows, and under it the screen the loader shows while the game
starts and while a location loads: a backdrop, the progress bar, the step or percentage text, and the
error panel that replaces them when the game cannot start. Run: python3 tools/scenes/make_loading.py [CONTENT_DIR]
"""
from uikit import PANEL, PANEL_EDGE, TITLE, TEXT, ACCENT, rt, stretch, panel, text, button, write

BACKDROP = "#0d1522"
BAR = "#6fd16a"


def loading_screen():
    bar = panel("Bar", rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, -40), (720, 40)), color=PANEL, children=[
        {"name": "Fill", "components": [stretch(5), {"type": "Image", "id": "fill", "sprite": "ui_button",
            "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0, "color": BAR, "raycastTarget": False}]}])
    label = text("Label", "", 30, TEXT, r=rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 20), (900, 50)), styled=False, id="label")
    title = text("Title", "island_title", 54, TITLE, r=rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 140), (1000, 80)), bold=True, loc=True)
    error = {"name": "Error", "id": "errorPanel", "components": [rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, -40), (1100, 340))], "children": [
        panel("Plate", stretch(), color=PANEL),
        text("Message", "", 28, TEXT, r=rt((0, 0), (1, 1), (0.5, 0.5), (0, 40), (-60, -120)), styled=False, id="errorText"),
        button("Quit", "startup_quit", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 24), (240, 64)), "quit", color=ACCENT),
    ]}
    screen = {"name": "Screen", "components": [
        stretch(),
        # The title's text style (its localization) is applied through this context.
        {"type": "StyleContext", "initialStyle": "Default"},
        {"type": "LoadLevelWindow", "id": "screenWindow", "image": {"ref": "fill"}, "text": {"ref": "label"},
         "errorPanel": {"ref": "errorPanel"}, "errorText": {"ref": "errorText"}, "quitButton": {"ref": "quit"}},
        {"type": "OnLoadSwitcher", "loader": {"ref": "loader"}}],
        "children": [
            {"name": "Backdrop", "components": [rt((0, 0), (1, 1), size=(400, 400)), {"type": "Image", "color": BACKDROP}]},
            title, label, bar, error]}
    return {"name": "LoadingScreen", "components": [
        {"type": "Canvas", "sortingOrder": 1000}, {"type": "GraphicRaycaster"}, stretch(),
        {"type": "LevelLoader", "id": "loader", "loadLevelWindow": {"ref": "screenWindow"}}],
        "children": [screen]}


write("LoadingScreen", loading_screen())
