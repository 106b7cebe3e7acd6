#!/usr/bin/env python3
"""Writes the visual model templates (assets/templates/model_*.json) and the 3D test view scene.

The models are built from the engine's basic meshes; run this again after changing a model here."""
import json, os, sys

# Writes into the repository's assets, or under the folder given with --out (the test that checks the committed files
# are what this script writes uses that).
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")
if "--out" in sys.argv:
    ROOT = sys.argv[sys.argv.index("--out") + 1]
    os.makedirs(os.path.join(ROOT, "templates"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "scenes"), exist_ok=True)


def r3(v):
    return [round(float(x), 4) for x in v]


def mat(color, tex=None, **extra):
    m = {"Color": color}
    if tex:
        m["MainTexture"] = tex
    m.update(extra)
    return m


def part(name, mesh, pos, scale, color, tex=None, rot=None, children=None, **matextra):
    n = {"name": name, "position": r3(pos), "scale": r3(scale) if isinstance(scale, (list, tuple)) else scale,
         "components": [{"type": "MeshRenderer", "Mesh": mesh, "Material": mat(color, tex, **matextra)}]}
    if rot:
        n["rotation"] = r3(rot)
    if children:
        n["children"] = children
    return n


def group(name, pos, children, rot=None):
    n = {"name": name, "position": r3(pos), "children": children}
    if rot:
        n["rotation"] = r3(rot)
    return n


def wheel(name, pos, radius, width, rim_color, side, hub_detail=True):
    """A wheel object at the hub that spins about its local X axis: tyre, rim disc, hub cap."""
    out = 1 if side > 0 else -1
    kids = [
        part("Tyre", "cylinder", [0, 0, 0], [radius * 2, width, radius * 2], "#1c1c1e", "tyre", rot=[0, 0, 90],
             MainTextureScale=[6, 1]),
        part("Rim", "cylinder", [out * 0.01, 0, 0], [radius * 1.25, width * 1.04, radius * 1.25], rim_color, rot=[0, 0, 90]),
        part("Hub", "cylinder", [out * width * 0.5, 0, 0], [radius * 0.45, width * 0.25, radius * 0.45], "#d8d8d0", "metal", rot=[0, 0, 90]),
    ]
    if hub_detail:
        # Lugs make the spin visible.
        for i, (dy, dz) in enumerate([(1, 0), (-1, 0), (0, 1), (0, -1)]):
            kids.append(part(f"Lug{i}", "box", [out * width * 0.53, dy * radius * 0.42, dz * radius * 0.42],
                             [0.05, radius * 0.16, radius * 0.16], "#3a3a3a"))
    return group(name, pos, kids)


def tractor(body, trim, rim, cab_roof):
    rear_r, front_r = 0.8, 0.5
    rear_z, front_z = 1.1, -1.35
    kids = [
        # Frame and engine.
        part("Frame", "box", [0, 0.62, -0.55], [0.62, 0.32, 2.9], "#2b2b2e", "metal"),
        part("Hood", "box", [0, 1.18, -1.12], [0.86, 0.62, 1.86], body, Glow=0.0),
        part("HoodTop", "box", [0, 1.5, -1.05], [0.7, 0.06, 1.7], trim),
        part("Grille", "box", [0, 1.05, -2.06], [0.74, 0.5, 0.06], "#202022", "metal"),
        part("Bumper", "box", [0, 0.72, -2.12], [0.95, 0.18, 0.14], "#333336", "metal"),
        part("LightL", "cylinder", [-0.3, 1.38, -2.07], [0.16, 0.04, 0.16], "#fff6c8", rot=[90, 0, 0], Glow=0.9),
        part("LightR", "cylinder", [0.3, 1.38, -2.07], [0.16, 0.04, 0.16], "#fff6c8", rot=[90, 0, 0], Glow=0.9),
        part("Stripe", "box", [0, 1.22, -1.12], [0.88, 0.08, 1.7], trim),
        part("Exhaust", "cylinder", [0.3, 2.05, -1.45], [0.1, 1.1, 0.1], "#3a3a3a", "metal"),
        part("ExhaustCap", "cylinder", [0.3, 2.62, -1.45], [0.13, 0.06, 0.13], "#222222"),
        part("AirIntake", "cylinder", [-0.3, 1.8, -1.55], [0.12, 0.6, 0.12], "#2a2a2a"),
        # Fenders over the big rear wheels.
        part("FenderL", "box", [-0.95, 1.72, rear_z], [0.5, 0.08, 1.5], body),
        part("FenderR", "box", [0.95, 1.72, rear_z], [0.5, 0.08, 1.5], body),
        part("FenderLBack", "box", [-0.95, 1.45, rear_z + 0.78], [0.5, 0.6, 0.06], body, rot=[-20, 0, 0]),
        part("FenderRBack", "box", [0.95, 1.45, rear_z + 0.78], [0.5, 0.6, 0.06], body, rot=[-20, 0, 0]),
        # Cab on the rear axle.
        part("CabFloor", "box", [0, 1.1, 0.75], [1.3, 0.12, 1.5], "#2b2b2e"),
        part("Seat", "box", [0, 1.4, 1.05], [0.5, 0.18, 0.5], "#202020"),
        part("SeatBack", "box", [0, 1.72, 1.3], [0.5, 0.6, 0.12], "#202020"),
        part("Dash", "box", [0, 1.45, 0.1], [0.9, 0.6, 0.2], "#2b2b2e"),
        part("PostFL", "box", [-0.64, 1.95, 0.02], [0.08, 1.7, 0.08], trim),
        part("PostFR", "box", [0.64, 1.95, 0.02], [0.08, 1.7, 0.08], trim),
        part("PostBL", "box", [-0.64, 1.95, 1.48], [0.08, 1.7, 0.08], trim),
        part("PostBR", "box", [0.64, 1.95, 1.48], [0.08, 1.7, 0.08], trim),
        part("Roof", "box", [0, 2.84, 0.75], [1.5, 0.12, 1.75], cab_roof),
        part("RoofLight", "box", [0, 2.93, 0.75], [0.3, 0.06, 0.2], "#ff9a1a", Glow=0.8),
        part("GlassFront", "box", [0, 2.15, 0.03], [1.2, 1.25, 0.03], "#ffffff", "glass", Transparent=True),
        part("GlassBack", "box", [0, 2.15, 1.47], [1.2, 1.25, 0.03], "#ffffff", "glass", Transparent=True),
        part("GlassL", "box", [-0.63, 2.15, 0.75], [0.03, 1.25, 1.4], "#ffffff", "glass", Transparent=True),
        part("GlassR", "box", [0.63, 2.15, 0.75], [0.03, 1.25, 1.4], "#ffffff", "glass", Transparent=True),
        part("Hitch", "box", [0, 0.62, 1.95], [0.3, 0.12, 0.5], "#2b2b2e", "metal"),
        part("FrontAxle", "cylinder", [0, front_r, front_z], [0.12, 1.5, 0.12], "#2b2b2e", rot=[0, 0, 90]),
        part("RearAxle", "cylinder", [0, rear_r, rear_z], [0.16, 1.7, 0.16], "#2b2b2e", rot=[0, 0, 90]),
        # Steering wheel: its rim faces the driver, so turning it is a rotation about its local Z.
        group("SteeringWheel", [0, 1.85, 0.4], [
            part("WheelRim", "cylinder", [0, 0, 0], [0.38, 0.03, 0.38], "#151515", rot=[90, 0, 0]),
            part("Spoke", "box", [0, 0, 0.01], [0.34, 0.04, 0.02], "#303030"),
            part("Column", "cylinder", [0, 0, -0.2], [0.05, 0.4, 0.05], "#303030", rot=[90, 0, 0]),
        ], rot=[-35, 0, 0]),
        wheel("WheelFL", [-0.82, front_r, front_z], front_r, 0.3, rim, -1),
        wheel("WheelFR", [0.82, front_r, front_z], front_r, 0.3, rim, 1),
        wheel("WheelRL", [-0.98, rear_r, rear_z], rear_r, 0.48, rim, -1),
        wheel("WheelRR", [0.98, rear_r, rear_z], rear_r, 0.48, rim, 1),
    ]
    return {"name": "Tractor", "children": kids}


def car():
    r = 0.33
    kids = [
        part("Body", "box", [0, 0.62, 0], [1.7, 0.55, 4.0], "#2f5fb0", Glow=0.0),
        part("BodyFront", "box", [0, 0.55, -1.7], [1.66, 0.4, 0.6], "#2f5fb0"),
        part("Cabin", "box", [0, 1.15, 0.25], [1.5, 0.55, 2.0], "#2f5fb0"),
        part("Windscreen", "box", [0, 1.15, -0.77], [1.4, 0.48, 0.04], "#ffffff", "glass", rot=[-25, 0, 0], Transparent=True),
        part("RearScreen", "box", [0, 1.15, 1.27], [1.4, 0.46, 0.04], "#ffffff", "glass", Transparent=True),
        part("SideL", "box", [-0.755, 1.15, 0.25], [0.03, 0.42, 1.8], "#ffffff", "glass", Transparent=True),
        part("SideR", "box", [0.755, 1.15, 0.25], [0.03, 0.42, 1.8], "#ffffff", "glass", Transparent=True),
        part("BumperF", "box", [0, 0.42, -2.02], [1.72, 0.18, 0.1], "#222222"),
        part("BumperB", "box", [0, 0.42, 2.02], [1.72, 0.18, 0.1], "#222222"),
        part("LightFL", "box", [-0.6, 0.68, -2.01], [0.35, 0.12, 0.05], "#fffbe0", Glow=0.9),
        part("LightFR", "box", [0.6, 0.68, -2.01], [0.35, 0.12, 0.05], "#fffbe0", Glow=0.9),
        part("LightBL", "box", [-0.6, 0.7, 2.01], [0.3, 0.12, 0.05], "#d01010", Glow=0.7),
        part("LightBR", "box", [0.6, 0.7, 2.01], [0.3, 0.12, 0.05], "#d01010", Glow=0.7),
        wheel("WheelFL", [-0.78, r, -1.3], r, 0.24, "#b8b8b8", -1, False),
        wheel("WheelFR", [0.78, r, -1.3], r, 0.24, "#b8b8b8", 1, False),
        wheel("WheelRL", [-0.78, r, 1.3], r, 0.24, "#b8b8b8", -1, False),
        wheel("WheelRR", [0.78, r, 1.3], r, 0.24, "#b8b8b8", 1, False),
    ]
    return {"name": "Car", "children": kids}


def trailer():
    r = 0.45
    kids = [
        part("Bed", "box", [0, 1.0, 0.2], [2.0, 0.14, 3.6], "#8a5a2b", "wood", MainTextureScale=[2, 2]),
        part("Frame", "box", [0, 0.85, 0.2], [0.8, 0.18, 3.4], "#2b2b2e", "metal"),
        part("SideL", "box", [-0.98, 1.2, 0.2], [0.05, 0.3, 3.6], "#a0262a"),
        part("SideR", "box", [0.98, 1.2, 0.2], [0.05, 0.3, 3.6], "#a0262a"),
        part("Front", "box", [0, 1.25, -1.58], [2.0, 0.4, 0.05], "#a0262a"),
        part("Drawbar", "box", [0, 0.7, -2.3], [0.14, 0.12, 1.6], "#2b2b2e", "metal"),
        part("Eye", "cylinder", [0, 0.7, -3.1], [0.18, 0.08, 0.18], "#2b2b2e"),
        part("Axle", "cylinder", [0, r, 0.6], [0.1, 2.1, 0.1], "#2b2b2e", rot=[0, 0, 90]),
        part("MudguardL", "box", [-1.12, 1.0, 0.6], [0.3, 0.05, 1.0], "#2b2b2e"),
        part("MudguardR", "box", [1.12, 1.0, 0.6], [0.3, 0.05, 1.0], "#2b2b2e"),
        wheel("WheelL", [-1.12, r, 0.6], r, 0.28, "#c9a227", -1),
        wheel("WheelR", [1.12, r, 0.6], r, 0.28, "#c9a227", 1),
    ]
    return {"name": "Trailer", "children": kids}


def crate():
    kids = [part("Box", "box", [0, 0.5, 0], [1, 1, 1], "#c08a4a", "wood")]
    for i, (x, z, sx, sz) in enumerate([(0, 0.51, 1.04, 0.04), (0, -0.51, 1.04, 0.04), (0.51, 0, 0.04, 1.04), (-0.51, 0, 0.04, 1.04)]):
        kids.append(part(f"BandTop{i}", "box", [x, 0.98, z], [sx, 0.06, sz], "#7a5228", "wood"))
        kids.append(part(f"BandBottom{i}", "box", [x, 0.03, z], [sx, 0.06, sz], "#7a5228", "wood"))
    return {"name": "Crate", "children": kids}


def haybale():
    return {"name": "HayBale", "children": [
        part("Bale", "cylinder", [0, 0.6, 0], [1.2, 1.2, 1.2], "#e2c060", "hay", rot=[0, 0, 90], MainTextureScale=[3, 1]),
        part("Wrap", "cylinder", [0, 0.6, 0], [1.22, 0.1, 1.22], "#c8a040", "hay", rot=[0, 0, 90]),
    ]}


def barn():
    import math
    w, d, h, rise = 10.0, 14.0, 5.0, 3.0
    angle = math.degrees(math.atan2(rise, w / 2))
    slope = math.hypot(rise, w / 2)
    kids = [
        part("Walls", "box", [0, h / 2, 0], [w, h, d], "#a8322a", "wood", MainTextureScale=[4, 2]),
        part("Gables", "prism", [0, h + rise / 2, 0], [w, rise, d], "#a8322a", "wood", MainTextureScale=[3, 1]),
        part("RoofL", "box", [-w / 4 - 0.05, h + rise / 2 + 0.12, 0], [slope + 0.5, 0.16, d + 0.8], "#6b6f73", "roof", rot=[0, 0, angle], MainTextureScale=[3, 3]),
        part("RoofR", "box", [w / 4 + 0.05, h + rise / 2 + 0.12, 0], [slope + 0.5, 0.16, d + 0.8], "#6b6f73", "roof", rot=[0, 0, -angle], MainTextureScale=[3, 3]),
        part("Door", "box", [0, 1.9, -d / 2 - 0.06], [4.2, 3.8, 0.1], "#7a1f1a", "wood"),
        part("DoorX1", "box", [0, 1.9, -d / 2 - 0.13], [5.3, 0.22, 0.06], "#f2efe6", rot=[0, 0, 42]),
        part("DoorX2", "box", [0, 1.9, -d / 2 - 0.13], [5.3, 0.22, 0.06], "#f2efe6", rot=[0, 0, -42]),
        part("DoorFrame", "box", [0, 3.85, -d / 2 - 0.12], [4.5, 0.22, 0.08], "#f2efe6"),
        part("Loft", "box", [0, h + 0.8, -d / 2 - 0.03], [1.4, 1.2, 0.06], "#f2efe6"),
        part("LoftDoor", "box", [0, h + 0.8, -d / 2 - 0.07], [1.1, 0.9, 0.05], "#5a1712", "wood"),
        part("TrimL", "box", [-w / 2 - 0.05, h / 2, -d / 2 - 0.05], [0.2, h, 0.2], "#f2efe6"),
        part("TrimR", "box", [w / 2 + 0.05, h / 2, -d / 2 - 0.05], [0.2, h, 0.2], "#f2efe6"),
    ]
    return {"name": "Barn", "children": kids}


def silo():
    return {"name": "Silo", "children": [
        part("Tank", "cylinder", [0, 6, 0], [4, 12, 4], "#b9bcc0", "metal"),
        part("Dome", "sphere", [0, 12, 0], [4.05, 2.6, 4.05], "#9ea2a6", "metal"),
        part("Band1", "cylinder", [0, 3, 0], [4.08, 0.15, 4.08], "#808488"),
        part("Band2", "cylinder", [0, 7, 0], [4.08, 0.15, 4.08], "#808488"),
        part("Ladder", "box", [0, 6.2, -2.05], [0.45, 12, 0.08], "#555555", "metal"),
    ]}


def fence():
    kids = []
    for i, x in enumerate([-2, 0, 2]):
        kids.append(part(f"Post{i}", "box", [x, 0.6, 0], [0.14, 1.2, 0.14], "#6e4a2a", "wood"))
    kids.append(part("RailTop", "box", [0, 1.0, 0], [4.1, 0.12, 0.06], "#8a6238", "wood"))
    kids.append(part("RailBottom", "box", [0, 0.55, 0], [4.1, 0.12, 0.06], "#8a6238", "wood"))
    return {"name": "Fence", "children": kids}


def tree():
    return {"name": "Tree", "children": [
        part("Trunk", "cylinder", [0, 1.6, 0], [0.45, 3.2, 0.45], "#5a3d24", "wood"),
        part("CrownLow", "sphere", [0, 3.8, 0], [3.6, 3.0, 3.6], "#3d6b28", "grass"),
        part("CrownMid", "sphere", [0.4, 4.9, 0.3], [2.8, 2.5, 2.8], "#467a2e", "grass"),
        part("CrownTop", "sphere", [-0.3, 5.8, -0.2], [1.9, 1.8, 1.9], "#4f8534", "grass"),
    ]}


def farmer():
    return {"name": "Farmer", "children": [
        part("LegL", "capsule", [-0.12, 0.45, 0], [0.17, 0.45, 0.17], "#2f4f7f"),
        part("LegR", "capsule", [0.12, 0.45, 0], [0.17, 0.45, 0.17], "#2f4f7f"),
        part("Body", "capsule", [0, 1.15, 0], [0.42, 0.4, 0.28], "#b03a2e"),
        part("Overall", "box", [0, 1.0, -0.13], [0.36, 0.35, 0.04], "#2f4f7f"),
        part("ArmL", "capsule", [-0.27, 1.12, 0], [0.11, 0.33, 0.11], "#b03a2e", rot=[0, 0, -8]),
        part("ArmR", "capsule", [0.27, 1.12, 0], [0.11, 0.33, 0.11], "#b03a2e", rot=[0, 0, 8]),
        part("Head", "sphere", [0, 1.58, 0], [0.24, 0.27, 0.24], "#e8b896"),
        part("HatBrim", "cylinder", [0, 1.7, 0], [0.46, 0.03, 0.46], "#d8c078", "hay"),
        part("HatTop", "cylinder", [0, 1.78, 0], [0.26, 0.16, 0.26], "#d8c078", "hay"),
    ]}


def checkpoint():
    kids = [
        part("PostL", "cylinder", [-3, 2, 0], [0.35, 4, 0.35], "#ffd21a", Glow=0.85),
        part("PostR", "cylinder", [3, 2, 0], [0.35, 4, 0.35], "#ffd21a", Glow=0.85),
        part("Banner", "box", [0, 4.1, 0], [6.4, 0.6, 0.12], "#ff7a00", "checker", Glow=0.7, MainTextureScale=[8, 1]),
        part("Gate", "quad", [0, 2, 0], [6, 4, 1], "#fff0a0", Transparent=True, Unlit=True, Tint=[1, 1, 1, 0.18]),
        part("Ring", "cylinder", [0, 0.03, 0], [6.5, 0.05, 6.5], "#fff27a", "circle", Transparent=True, Unlit=True, Tint=[1, 1, 1, 0.55]),
        part("BaseL", "cylinder", [-3, 0.1, 0], [0.8, 0.2, 0.8], "#333333"),
        part("BaseR", "cylinder", [3, 0.1, 0], [0.8, 0.2, 0.8], "#333333"),
    ]
    return {"name": "Checkpoint", "children": kids}


def arrow():
    return {"name": "Arrow", "children": [
        part("Shaft", "box", [0, 0, 0.5], [0.5, 0.25, 1.6], "#29d65a", Glow=0.8),
        part("Head", "cone", [0, 0, -0.65], [1.4, 1.0, 0.5], "#29d65a", rot=[-90, 0, 0], Glow=0.8),
    ]}


def bridge():
    kids = [part("Deck", "box", [0, 1.0, 0], [5, 0.3, 12], "#8a6a48", "wood", MainTextureScale=[3, 6])]
    for side in (-1, 1):
        kids.append(part(f"Rail{side}", "box", [side * 2.4, 1.9, 0], [0.12, 0.12, 12], "#6e4a2a", "wood"))
        for i, z in enumerate([-5.5, -2.75, 0, 2.75, 5.5]):
            kids.append(part(f"Post{side}_{i}", "box", [side * 2.4, 1.45, z], [0.15, 0.9, 0.15], "#6e4a2a", "wood"))
        for i, z in enumerate([-4, 0, 4]):
            kids.append(part(f"Pier{side}_{i}", "box", [side * 1.8, 0.0, z], [0.4, 2.0, 0.4], "#7a7a7a", "rock"))
    return {"name": "Bridge", "children": kids}


def shadow(width, length, x=0.0, z=0.0):
    """A soft dark patch on the ground under a model (drawn with the transparent surfaces)."""
    return part("Shadow", "plane", [x, 0.03, z], [width, 1, length], "#000000", "circle", Transparent=True, Unlit=True,
                Tint=[1, 1, 1, 0.5])


def with_shadow(node, width, length, x=0.0, z=0.0):
    node["children"].insert(0, shadow(width, length, x, z))
    return node


def repainted(base, node, paint):
    """A template that builds on `base` (built from `node`) and overrides only the materials that differ in `paint`."""
    overrides = []

    def walk(a, b, path):
        for ca, cb in zip(a.get("components", []), b.get("components", [])):
            if ca != cb:
                overrides.append({"path": path or ".", "component": cb["type"],
                                  "fields": {k: v for k, v in cb.items() if k != "type" and ca.get(k) != v}})
        for x, y in zip(a.get("children", []), b.get("children", [])):
            walk(x, y, (path + "/" if path else "") + x["name"])

    walk(node, paint, "")
    return {"comment": f"The {base} model in other paint.", "base": base, "overrides": overrides}


def write(name, node):
    path = os.path.join(ROOT, "templates", name + ".json")
    with open(path, "w") as f:
        json.dump(node, f, indent=1)
        f.write("\n")


def view_test():
    objs = []
    objs.append({"name": "Environment", "components": [{"type": "SceneEnvironment", "Ambient": [0.42, 0.46, 0.55, 1],
                 "Fog": True, "FogColor": [0.74, 0.8, 0.86, 1], "FogDensity": 0.006,
                 "SkyTop": [0.27, 0.5, 0.86, 1], "SkyHorizon": [0.78, 0.85, 0.92, 1]}]})
    objs.append({"name": "Sun", "rotation": [-40, 35, 0], "components": [{"type": "SunLight", "Color": [1, 0.95, 0.85, 1], "Intensity": 1.05}]})
    areas = [
        {"Center": [0, 0], "Size": [8, 220], "Angle": 0, "Height": 0, "Blend": 5, "Layer": 1},
        {"Center": [14, -20], "Size": [26, 30], "Angle": 0, "Height": 0.1, "Blend": 6, "Layer": 1},
        {"Center": [-30, 20], "Size": [36, 50], "Level": False, "Height": 0, "Blend": 4, "Layer": 3},
    ]
    objs.append({"name": "Ground", "components": [{"type": "Terrain", "Data": {
        "Size": [360, 360], "Amplitude": 3.0, "Wavelength": 70, "Seed": 3, "Resolution": 97, "Areas": areas,
        "Layers": [{"Texture": "grass", "Tiling": 6}, {"Texture": "dirt", "Tiling": 5}, {"Texture": "rock", "Tiling": 8},
                   {"Texture": "hay", "Tiling": 3}]}}]})
    objs.append({"template": "model_tractor_red", "name": "Tractor", "position": [0.5, 0, -6], "rotation": [0, 28, 0]})
    objs.append({"template": "model_trailer", "name": "Trailer", "position": [2.6, 0, -0.9], "rotation": [0, 20, 0]})
    objs.append({"template": "model_tractor_green", "name": "Tractor2", "position": [11, 0.1, -24], "rotation": [0, -60, 0]})
    objs.append({"template": "model_barn", "name": "Barn", "position": [20, 0.1, -36], "rotation": [0, -15, 0]})
    objs.append({"template": "model_silo", "name": "Silo", "position": [30, 0.1, -28]})
    objs.append({"template": "model_car", "name": "Car", "position": [-2.2, 0, -22], "rotation": [0, 180, 0]})
    objs.append({"template": "model_checkpoint", "name": "Checkpoint", "position": [0, 0, -40]})
    objs.append({"template": "model_arrow", "name": "Arrow", "position": [0, 3.6, -12], "rotation": [0, 10, 0]})
    objs.append({"template": "model_farmer", "name": "Farmer", "position": [5.5, 0.05, -12], "rotation": [0, -150, 0]})
    for i in range(6):
        objs.append({"template": "model_haybale", "name": f"Bale{i}", "position": [-14 - (i % 3) * 2.6, 0, 8 + (i // 3) * 3 + (i % 2) * 0.4], "rotation": [0, 10 * i, 0]})
    for i in range(3):
        objs.append({"template": "model_crate", "name": f"Crate{i}", "position": [7 + i * 1.2, 0.1, -16 - (i % 2) * 0.8]})
    trees = [(-12, -30), (-18, -50), (-9, -70), (16, -70), (26, -60), (-25, -10), (-34, -38), (38, -48), (-6, -95), (14, -100), (-40, -80), (45, -85), (30, 5), (22, 20)]
    for i, (x, z) in enumerate(trees):
        s = 0.85 + ((i * 37) % 10) / 25
        objs.append({"template": "model_tree", "name": f"Tree{i}", "position": [x, 0, z], "scale": round(s, 3), "rotation": [0, i * 47 % 360, 0]})
    for i in range(8):
        objs.append({"template": "model_fence", "name": f"Fence{i}", "position": [-5.5, 0.05, round(-4 - i * 4.1, 3)], "rotation": [0, 90, 0]})
    objs.append({"template": "model_bridge", "name": "Bridge", "position": [0, -0.9, -80]})
    objs.append({"name": "Camera", "position": [-7.5, 4.2, 6.5], "rotation": [-14, -38, 0], "components": [{"type": "Camera", "FieldOfView": 55, "Far": 600}]})
    objs.append({"name": "Canvas", "components": [{"type": "Canvas"}], "children": [
        {"name": "Badge", "components": [
            {"type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "Pivot": [0, 0], "Offset": [24, 24], "Size": [330, 64]},
            {"type": "Panel", "Color": [0.05, 0.07, 0.05, 0.55], "Roundness": 0.35, "OutlineWidth": 2, "OutlineColor": [1, 0.85, 0.3, 0.9]}],
         "children": [{"name": "Text", "components": [
             {"type": "TextLabel", "Text": "Furrow test view", "Size": 30, "Color": [1, 1, 1, 1], "Shadow": True}]}]}]})
    return {"comment": "A 3D test view for looking at the drawing and measuring its cost.", "objects": objs}


if __name__ == "__main__":
    write("model_tractor_red", with_shadow(tractor("#c22a1f", "#f2efe6", "#f2efe6", "#f2efe6"), 3.0, 5.0, 0, -0.2))
    write("model_tractor_green", repainted("model_tractor_red", with_shadow(tractor("#c22a1f", "#f2efe6", "#f2efe6", "#f2efe6"), 3.0, 5.0, 0, -0.2),
                                           with_shadow(tractor("#2f7d32", "#f2c81a", "#f2c81a", "#2f7d32"), 3.0, 5.0, 0, -0.2)))
    write("model_car", with_shadow(car(), 2.3, 4.8))
    write("model_trailer", with_shadow(trailer(), 2.8, 4.6, 0, 0.2))
    write("model_crate", with_shadow(crate(), 1.6, 1.6))
    write("model_haybale", with_shadow(haybale(), 1.8, 1.8))
    write("model_barn", barn())
    write("model_silo", silo())
    write("model_fence", fence())
    write("model_tree", with_shadow(tree(), 5.0, 5.0))
    write("model_farmer", with_shadow(farmer(), 0.9, 0.9))
    write("model_checkpoint", checkpoint())
    write("model_arrow", arrow())
    write("model_bridge", bridge())
    with open(os.path.join(ROOT, "scenes", "ViewTest.json"), "w") as f:
        json.dump(view_test(), f, indent=1)
        f.write("\n")
