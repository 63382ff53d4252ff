#!/usr/bin/env python3
"""Rewrites scene and prefab files to the engine's PascalCase designer field names.

    tools/rename-engine-fields.py FILE_OR_FOLDER...

Only keys inside components of the renamed engine types change: entries of a "components" list (by their
"type") and entries of an instance's "overrides" (by the type after '#'), with their nested "fields".
The game's own components, comments, layout and everything else stay as they are. Running it again on a
rewritten file changes nothing. Prints one line per file it changed.
"""

import os
import sys

COLLIDER = {"isTrigger": "IsTrigger"}
SHAPES = {"center": "Center", "size": "Size", "radius": "Radius", "height": "Height", "direction": "Direction"}

RENAMES = {
    "AudioSource": {"clip": "Clip", "volume": "Volume", "pitch": "Pitch", "loop": "Loop", "playOnAwake": "PlayOnAwake", "mute": "Mute"},
    "NavMeshAgent": {
        "speed": "Speed", "acceleration": "Acceleration", "angularSpeed": "AngularSpeed",
        "stoppingDistance": "StoppingDistance", "radius": "Radius", "height": "Height",
        "updateRotation": "UpdateRotation", "avoidancePriority": "AvoidancePriority", "velocity": "Velocity",
    },
    "NavMeshFloor": {"center": "Center", "size": "Size"},
    "NavMeshObstacle": {"carving": "Carving", "center": "Center", "size": "Size"},
    "NavMeshSurface": {"agentRadius": "AgentRadius", "collectObjects": "CollectObjects"},
    "Collider": dict(COLLIDER),
    "BoxCollider": {**COLLIDER, "center": "Center", "size": "Size"},
    "SphereCollider": {**COLLIDER, "center": "Center", "radius": "Radius"},
    "CapsuleCollider": {**COLLIDER, **{k: v for k, v in SHAPES.items() if k != "size"}},
    "Rigidbody": {
        "isKinematic": "IsKinematic", "useGravity": "UseGravity", "mass": "Mass", "drag": "Drag",
        "constraints": "Constraints", "velocity": "Velocity",
    },
    "Animator": {"_controller": "Controller", "_speed": "Speed"},
    "MeshRenderer": {"_material": "Material"},
    "MeshFilter": {"_mesh": "Mesh"},
}


class Obj:
    def __init__(self, parent_key, parent):
        self.parent_key = parent_key  # the key this object is the value of, or None
        self.parent = parent          # the enclosing Obj or Arr
        self.keys = []                # (name, start, end, value) with start/end spanning the quoted key


class Arr:
    def __init__(self, parent_key, parent):
        self.parent_key = parent_key
        self.parent = parent
        self.items = []


class Text:
    def __init__(self, value):
        self.value = value


class ParseError(Exception):
    pass


def parse(text):
    """Parses JSON with comments and trailing commas, keeping where every key stands."""
    i = 0
    n = len(text)

    def skip():
        nonlocal i
        while i < n:
            c = text[i]
            if c in " \t\r\n":
                i += 1
            elif text.startswith("//", i):
                j = text.find("\n", i)
                i = n if j < 0 else j + 1
            elif text.startswith("/*", i):
                j = text.find("*/", i + 2)
                if j < 0:
                    raise ParseError("unclosed comment")
                i = j + 2
            else:
                return

    def string():
        nonlocal i
        start = i
        i += 1
        out = []
        while i < n:
            c = text[i]
            if c == "\\":
                out.append(text[i:i + 2])
                i += 2
            elif c == '"':
                i += 1
                return "".join(out), start, i
            else:
                out.append(c)
                i += 1
        raise ParseError("unclosed string")

    def value(parent_key, parent):
        nonlocal i
        skip()
        if i >= n:
            raise ParseError("unexpected end")
        c = text[i]
        if c == "{":
            node = Obj(parent_key, parent)
            i += 1
            while True:
                skip()
                if i < n and text[i] == "}":
                    i += 1
                    return node
                if i >= n or text[i] != '"':
                    raise ParseError(f"expected a key at offset {i}")
                name, ks, ke = string()
                skip()
                if i >= n or text[i] != ":":
                    raise ParseError(f"expected ':' at offset {i}")
                i += 1
                v = value(name, node)
                node.keys.append((name, ks, ke, v))
                skip()
                if i < n and text[i] == ",":
                    i += 1
        if c == "[":
            node = Arr(parent_key, parent)
            i += 1
            while True:
                skip()
                if i < n and text[i] == "]":
                    i += 1
                    return node
                node.items.append(value(parent_key, node))
                skip()
                if i < n and text[i] == ",":
                    i += 1
        if c == '"':
            s, _, _ = string()
            return Text(s)
        j = i
        while j < n and text[j] not in ",]}/ \t\r\n":
            j += 1
        if j == i:
            raise ParseError(f"unexpected '{c}' at offset {i}")
        i = j
        return None

    root = value(None, None)
    skip()
    if i != n:
        raise ParseError(f"text after the end at offset {i}")
    return root


def short_type(name):
    return name.split(".")[-1]


def renames_for(obj):
    """The renames that apply to the keys of obj, or None when it is not a component of a renamed type."""
    parent = obj.parent
    if isinstance(parent, Arr) and parent.parent_key == "components":
        for name, _, _, v in obj.keys:
            if name == "type" and isinstance(v, Text):
                return RENAMES.get(short_type(v.value))
        return None
    if isinstance(parent, Obj) and parent.parent_key == "overrides" and obj.parent_key is not None:
        return RENAMES.get(short_type(obj.parent_key.split("#")[-1]))
    return None


def edits_in(node, edits, problems):
    if isinstance(node, Arr):
        for item in node.items:
            edits_in(item, edits, problems)
        return
    if not isinstance(node, Obj):
        return
    renames = renames_for(node)
    if renames:
        targets = [node]
        targets += [v for name, _, _, v in node.keys if name == "fields" and isinstance(v, Obj)]
        for target in targets:
            present = {name for name, _, _, _ in target.keys}
            for name, start, end, _ in target.keys:
                new = renames.get(name)
                if new is None:
                    continue
                if new in present:
                    problems.append(f"both '{name}' and '{new}' are set; left as it is")
                    continue
                edits.append((start, end, '"' + new + '"'))
    for _, _, _, v in node.keys:
        edits_in(v, edits, problems)


def rewrite(text):
    # A byte-order mark is kept where it is and takes no part in the parse.
    bom = "\ufeff" if text.startswith("\ufeff") else ""
    text = text[len(bom):]
    edits = []
    problems = []
    edits_in(parse(text), edits, problems)
    for start, end, new in sorted(edits, reverse=True):
        text = text[:start] + new + text[end:]
    return bom + text, len(edits), problems


def files_of(paths):
    for p in paths:
        if os.path.isdir(p):
            for folder, _, names in os.walk(p):
                for name in sorted(names):
                    if name.endswith(".json"):
                        yield os.path.join(folder, name)
        else:
            yield p


def main(argv):
    if len(argv) < 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    status = 0
    for path in files_of(argv[1:]):
        try:
            with open(path, encoding="utf-8", newline="") as f:
                text = f.read()
            new, count, problems = rewrite(text)
        except (OSError, UnicodeDecodeError, ParseError) as e:
            print(f"{path}: not rewritten: {e}", file=sys.stderr)
            status = 1
            continue
        for p in problems:
            print(f"{path}: {p}", file=sys.stderr)
        if count:
            with open(path, "w", encoding="utf-8", newline="") as f:
                f.write(new)
            print(f"{path}: {count} field names rewritten")
    return status


if __name__ == "__main__":
    sys.exit(main(sys.argv))
