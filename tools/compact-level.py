#!/usr/bin/env python3
"""Rewrites a level scene written object by object into the level blocks (Field, Crowd, EnemyGroup,
Corner Props), one object per line where it fits.

    tools/compact-level.py FILE...

A ground of slab and trench floor becomes a Field block sized once; a crowd or an enemy group of plain
fighters becomes a Crowd or EnemyGroup block with its count (fighters the level set up specially, such as
a key carrier, stay written out inside the block); the corner dressing of a 10 by 14 slab becomes Corner
Props. Anything else is kept as it is. The header comment is kept. Run --check-levels afterwards: crowds
made by a block stand in the counter's ring layout, so times can move by a few tenths.
"""

import json
import re
import sys

CROWD_UI_DEFAULTS = {"Crowd": {"_startEntitiesCount": 6, "spaceBetween": 0.5}, "EnemyGroup": {"_startEntitiesCount": 2, "spaceBetween": 0.5}}
FIELD_RADIUS = {"Crowd": 1.7, "EnemyGroup": 1.5}
CORNER_PROPS = [
    ("Rock 1", [4.3, 0, 6.3], [0, 20, 0], "Rock"), ("Bush 2", [-4.4, 0, -6.4], None, "Bush"),
    ("Bush 3", [4.4, 0, -6.3], None, "Bush"), ("Rock 4", [-4.3, 0, 6.4], [0, 70, 0], "Rock"),
]


def strip_comments(text):
    out, i, n = [], 0, len(text)
    while i < n:
        c = text[i]
        if c == '"':
            j = i + 1
            while text[j] != '"':
                j += 2 if text[j] == '\\' else 1
            out.append(text[i:j + 1]); i = j + 1
        elif text.startswith('//', i):
            while i < n and text[i] != '\n':
                i += 1
        else:
            out.append(c); i += 1
    return re.sub(r',(\s*[\]}])', r'\1', ''.join(out))


def comps(obj):
    return {c["type"]: c for c in obj.get("components", [])}


def is_plain_fighter(ch, prefab):
    return ch.get("prefab") == prefab and set(ch) <= {"prefab", "name", "position", "rotation"}


def convert_ground(obj, refs):
    c = comps(obj)
    kids = obj.get("children", [])
    if obj.get("name") != "Ground" or "NavMeshSurface" not in c or len(kids) != 2 or obj.get("position", [0, 0, 0]) != [0, 0, 0]:
        return None
    field = next((k for k in kids if "GrassField" in comps(k)), None)
    floor = next((k for k in kids if "NavMeshFloor" in comps(k)), None)
    if field is None or floor is None:
        return None
    g = comps(field)["GrassField"]
    w, h = g.get("Width", 20), g.get("Height", 10)
    pos = field.get("position", [0, 0, 0])
    if [round(v, 4) for v in pos] != [round(-h / 2, 4), 0, round(-w / 2, 4)]:
        return None
    depth = -field.get("children", [{}])[0].get("position", [0, -1.2, 0])[1]
    extra = set(g) - {"type", "Width", "Height", "to"}
    if extra:
        return None
    gid = (field.get("id") or "field").replace("field", "") + "ground"
    refs[field["id"]] = "@" + gid + "/GrassField"
    layout = {"Size": [h, w]}
    if abs(depth - 1.2) > 1e-6:
        layout["Depth"] = depth
    return {"prefab": "Field", "id": gid, "overrides": {"FieldLayout": layout}}


def convert_group(obj):
    c = comps(obj)
    kind = "Crowd" if set(c) == {"CrowdUI", "GuyCrowd", "StartCrowd", "CrowdField"} else \
        "EnemyGroup" if set(c) == {"CrowdUI", "EnemeyCrowd", "CrowdField"} else None
    if kind is None:
        return None
    fighter = "Guy" if kind == "Crowd" else "Enemy"
    kids = obj.get("children", [])
    fixed = {"Counter", "Trail", "Vanish Effect"} if kind == "Crowd" else {"Counter", "Vanish Effect"}
    if {k.get("name") for k in kids if k.get("prefab") is None} != fixed:
        return None
    fighters = [k for k in kids if k.get("prefab") == fighter]
    if len(fighters) + len(fixed) != len(kids):
        return None
    special = [f for f in fighters if not is_plain_fighter(f, fighter)]
    ui = c["CrowdUI"]
    over = {"CrowdUI": {"__startEntitiesCount": ui.get("__startEntitiesCount", 15)}}
    for key, default in CROWD_UI_DEFAULTS[kind].items():
        if ui.get(key, default) != default:
            over["CrowdUI"][key] = ui[key]
    over["CrowdMembers"] = {"count": len(fighters)}
    radius = c["CrowdField"].get("fieldRaduis")
    if radius is not None and abs(radius - FIELD_RADIUS[kind]) > 1e-6:
        over["CrowdField"] = {"fieldRaduis": radius}
    out = {"prefab": kind}
    for key in ("id", "name", "position", "rotation"):
        if key in obj and not (key == "name" and obj[key] == ("Crowd" if kind == "Crowd" else "Enemies")):
            out[key] = obj[key]
    out["overrides"] = over
    if special:
        # Fighters set up specially stay as written, all of them, so the block makes none and moves none.
        out["children"] = fighters
    return out


def is_corner_props(obj):
    kids = obj.get("children", [])
    if obj.get("name") != "Props" or set(obj) != {"name", "children"} or len(kids) != 4:
        return False
    for k, (name, pos, rot, kind) in zip(kids, CORNER_PROPS):
        if k.get("name") != name or k.get("position") != pos or k.get("rotation") != rot or comps(k).get("ModelRenderer", {}).get("Kind") != kind:
            return False
    return True


def walk(obj, refs):
    kids = []
    for ch in obj.get("children", []):
        new = convert_ground(ch, refs) or convert_group(ch)
        if new is None and is_corner_props(ch):
            new = {"prefab": "Corner Props"}
        kids.append(new if new is not None else walk(ch, refs))
    if "children" in obj:
        obj = dict(obj); obj["children"] = kids
    return obj


def rewrite_refs(node, refs):
    if isinstance(node, dict):
        return {k: rewrite_refs(v, refs) for k, v in node.items()}
    if isinstance(node, list):
        return [rewrite_refs(v, refs) for v in node]
    if isinstance(node, str) and node.startswith("@"):
        head = re.split(r"[/#]", node[1:], maxsplit=1)[0]
        if head in refs:
            rest = node[1 + len(head):]
            if rest.startswith("#GrassField"):
                rest = rest[len("#GrassField"):]
            return refs[head] + rest
    return node


def dump(node, indent):
    one = json.dumps(node, separators=(", ", ": "))
    if len(one) + indent <= 150 or not isinstance(node, (dict, list)):
        return one
    pad = " " * indent
    if isinstance(node, list):
        return "[\n" + ",\n".join(pad + "  " + dump(v, indent + 2) for v in node) + "]"
    parts = []
    for k, v in node.items():
        if k == "children":
            continue
        parts.append(json.dumps(k) + ": " + dump(v, indent + 2))
    head = "{" + ", ".join(parts)
    if "children" in node:
        kids = ",\n".join(pad + "  " + dump(v, indent + 2) for v in node["children"])
        return head + ",\n" + pad + " \"children\": [\n" + kids + "]}"
    return head + "}"


def convert(path):
    text = open(path, encoding="utf-8").read()
    header = []
    for line in text.splitlines():
        if line.startswith("//"):
            header.append(line)
        else:
            break
    scene = json.loads(strip_comments(text))
    refs = {}
    scene["objects"] = [walk(o, refs) for o in scene["objects"]]
    scene = rewrite_refs(scene, refs)
    body = "{\n  \"scene\": " + json.dumps(scene["scene"]) + ",\n  \"objects\": [\n" + ",\n".join("    " + dump(o, 4) for o in scene["objects"]) + "\n  ]\n}\n"
    open(path, "w", encoding="utf-8").write("\n".join(header) + ("\n" if header else "") + body)
    print(f"{path}: {len(text.splitlines())} lines to {len(body.splitlines()) + len(header)}")


if __name__ == "__main__":
    if len(sys.argv) < 2:
        print(__doc__.strip(), file=sys.stderr)
        sys.exit(2)
    for p in sys.argv[1:]:
        convert(p)
