#!/usr/bin/env python3
"""Writes the tool shop window (content/templates/ToolsWindow) from the shared window pieces of uikit.py;
its ladder buttons and tool rows are built by the window itself.
Run: python3 tools/scenes/make_tools_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

tools = window("ToolsWindow", "Tools", {"type": "ToolsWindow", "body": {"ref": "body"}, "toolConfig": "ToolConfig"},
    (620, 400), "tools_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close", inside=True),
])
tools["components"][3].update({"closeButton": {"ref": "close"}})
write("ToolsWindow", tools)
