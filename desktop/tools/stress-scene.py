#!/usr/bin/env python3
"""Writes a copy of content/ with a scene "DrawStress" of N mesh renderers (a grid of trees,
stones, boxes and spheres under the start camera) for measuring the renderer:

  python3 desktop/tools/stress-scene.py 3000 /tmp/stress
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project desktop -c Release -- \
      --content /tmp/stress/content --scene DrawStress --frames 300

The run logs its mean frame time at the end."""
import json, math, os, shutil, sys

n = int(sys.argv[1]) if len(sys.argv) > 1 else 3000
out = sys.argv[2] if len(sys.argv) > 2 else "/tmp/dornak-stress"
root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
dst = os.path.join(out, "content")
shutil.rmtree(dst, ignore_errors=True)
shutil.copytree(root, dst)
start = json.load(open(os.path.join(root, "scenes", "Start.scene.json")))
objects = [o for o in start["objects"] if o.get("name") != "Boot"]
objects.append({"name": "Ground", "position": [0, -0.1, 20], "scale": [120, 0.2, 120],
                "components": [{"type": "MeshRenderer", "mesh": "Box", "color": "#6cbf4a", "isStatic": True}]})
kinds = ["Box", "Sphere", "Cylinder", "Cone", "Capsule"]
side = math.ceil(math.sqrt(n))
count = 1
i = 0
while count < n:
    x = (i % side - side / 2) * 0.6
    z = (i // side) * 0.6 - 9
    k = kinds[i % len(kinds)]
    objects.append({"name": f"S{i}", "position": [x, 0.5, z], "rotation": [0, (i * 37) % 360, 0], "scale": [0.5, 0.5, 0.5],
                    "components": [{"type": "MeshRenderer", "mesh": k, "color": [0.3 + (i % 7) / 10, 0.5, 0.9 - (i % 5) / 10]}]})
    count += 1
    i += 1
json.dump({"objects": objects}, open(os.path.join(dst, "scenes", "DrawStress.scene.json"), "w"))
print(f"{count} renderers in {os.path.join(dst, 'scenes', 'DrawStress.scene.json')}")
