#!/usr/bin/env python3
"""Writes the character prefabs, their pose clips and the character bar prefab from content/art-src/rigs.json.

Run from anywhere: python3 tools/character-prefabs/make_characters.py
The output is committed; run it again after the rigs change. Only the standard library is used.

A character's node stands at its feet (so it rests on a ground line like any object); below it "Body" carries the
character's size and "Pose" is what the sitting and lying clips move; the rig's parts hang from "Pose/Torso", each a
node at its joint with a "Look" child that draws it.
"""
import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RIGS = os.path.join(ROOT, "content", "art-src", "rigs.json")
PREFABS = os.path.join(ROOT, "content", "prefabs")
ANIMATIONS = os.path.join(ROOT, "content", "animations")

# Every character is drawn this much smaller than its sprites' pixels, times its own suggested scale.
BODY_SCALE = 0.72

# Prefab name and the rig it is built from, in the order the bar stands them.
CHARACTERS = [("Girl", "girl"), ("Boy", "boy"), ("Mother", "mom"), ("Father", "dad"), ("Officer", "officer"),
              ("Grandmother", "grandma")]

VOICES = {"girl": ["chatter_girl_hello", "chatter_girl_hungry", "chatter_girl_play", "chatter_girl_giggle"],
          "boy": ["chatter_boy_hi", "chatter_boy_yummy", "chatter_boy_look", "chatter_boy_laugh"]}

PART_NAMES = {"torso": "Torso", "head": "Head", "upper_arm_l": "UpperArmL", "lower_arm_l": "LowerArmL",
              "hand_l": "HandL", "upper_leg_l": "UpperLegL", "lower_leg_l": "LowerLegL", "shoe_l": "ShoeL",
              "upper_arm_r": "UpperArmR", "lower_arm_r": "LowerArmR", "hand_r": "HandR", "upper_leg_r": "UpperLegR",
              "lower_leg_r": "LowerLegR", "shoe_r": "ShoeR"}

FACES = [("Normal", "face_normal"), ("Smile", "face_smile"), ("Sad", "face_sad"), ("Surprize", "face_surprised"),
         ("Crying", "face_crying"), ("Sleeping", "face_sleeping"), ("Chewing", "face_chewing"),
         ("ChewingOpen", "face_chewing_open"), ("EyesOnly", "face_eyes_only")]

# Height of a standing character from its feet to the top of its head, in body units (before its scale).
FIGURE_HEIGHT = 3.72
COLLIDER = (1.3, 3.55)


def r(v):
    return round(v, 4)


def vec(x, y):
    return [r(x), r(y)]


def sprite_node(name, sprite, order, offset, node_id=None, active=True):
    node = {"name": name}
    if node_id:
        node["id"] = node_id
    if not active:
        node["active"] = False
    if offset != (0, 0):
        node["position"] = vec(*offset)
    node["components"] = [{"type": "SpriteView", "sprite": "sprite:" + sprite, "sortingOrder": order}]
    return node


def hand_area(side, hand_look_id):
    """The placing area a hand holds things with: its first child is the point the held object sits on."""
    name = "PlacingObjectForLeftHand" if side == "l" else "PlacingObjectForRightHand"
    return {
        "name": name, "id": "hand_" + side, "position": vec(0, -0.12),
        "components": [
            {"type": "BoxCollider", "size": [0.7, 0.7], "isTrigger": True},
            {"type": "PlacingObjectData", "arrayOfPoints": ["#hold_" + side], "UseAnimattorOfParent": True,
             "MyParent": "#character:Animator", "clipToPlay": "anim:holding",
             "objectForReference_SP": "#" + hand_look_id + ":SpriteView", "isManualMode": False,
             "arrayOfObjectPlacedSounds": ["clip:place"]},
        ],
        "children": [{"name": "HoldPoint", "id": "hold_" + side}],
    }


CHEWING_FACES = ("Chewing", "ChewingOpen")


def face_node(face):
    """The expressions hang from one group, which the chewing mouth hides while the chewing face shows."""
    def face_sprite(n, s):
        return sprite_node(n, s, face["order"], (0, 0), node_id="face_" + n.lower(), active=(n == "Normal"))
    expressions = [face_sprite(n, s) for n, s in FACES if n not in CHEWING_FACES]
    chewing = [face_sprite(n, s) for n, s in FACES if n in CHEWING_FACES]
    cycle = {"type": "face_expersion_random", "faceexpersion": ["#face_normal", "#face_smile", "#face_surprize"],
             "want_to_start_expersion": False}
    return {"name": "Face", "position": vec(*face["position"]), "children": [
        {"name": "Expressions", "id": "expressions", "components": [cycle], "children": expressions}] + chewing}


def mouth_node(rig):
    """A placing area at the mouth: food or a cup put to it sits on MouthPoint, which chews while it is there.

    What is in the mouth is drawn just above the hands, the character's front-most pictures, so a finger pressing it
    picks it out of the mouth rather than lifting the whole character (the higher tapping order wins).
    """
    mouth = rig["mouthPoint"]
    return {"name": "PlacingObjectForMouth", "id": "mouth_area", "position": vec(*mouth["position"]),
            "components": [
                {"type": "BoxCollider", "size": [0.6, 0.5], "isTrigger": True},
                {"type": "PlacingObjectData", "arrayOfPoints": ["#mouth"], "isManualMode": False,
                 "objectForReference_SP": "#look_hand_r:SpriteView"}],
            "children": [{"name": "MouthPoint", "id": "mouth", "components": [
                {"type": "mouth_animate", "mouth_open": "#face_chewingopen", "animator_mouth": "#face_chewing",
                 "mouth_close": "#expressions"}]}]}


# The pose table's bone order: right arm, left arm, right leg, left leg (upper then lower), head.
RAGDOLL_BONES = ["UpperArmR", "LowerArmR", "UpperArmL", "LowerArmL", "UpperLegR", "LowerLegR", "UpperLegL",
                 "LowerLegL", "Head"]


def bone_id(name):
    return "bone_" + name.lower()


def liven(prefab, rig_name, rig):
    """Voices on a tap, the ragdoll swing while dragged and the reaching hands."""
    voices = VOICES.get("girl" if rig["female"] else "boy")[:2]
    sources = [{"name": "Voice%d" % (i + 1), "id": "voice%d" % (i + 1),
                "components": [{"type": "AudioSource", "clip": "clip:" + v}]} for i, v in enumerate(voices)]
    prefab["children"].extend(sources)
    listed = ["#voice%d:AudioSource" % (i + 1) for i in range(len(sources))]
    prefab["components"].append({"type": "Character_voices", "check_its_mall_or_female": rig["female"],
                                 "female": listed if rig["female"] else [], "male": [] if rig["female"] else listed})
    prefab["components"].append({"type": "Character_rigdoll_effect", "Bones": ["#" + bone_id(b) for b in RAGDOLL_BONES]})

    def visit(node):
        if node.get("name") in RAGDOLL_BONES and "prefab" not in node:
            node["id"] = bone_id(node["name"])
        if node.get("name") == "HoldPoint":
            left = node["id"] == "hold_l"
            arm = {"type": "move_arm_left", "bone_7": "#bone_upperarml"} if left else \
                {"type": "move_arm_right", "bone_10": "#bone_upperarmr"}
            # A reach a little wider than the hand, so a toy carried past it is noticed.
            node["components"] = [{"type": "CircleCollider", "radius": 0.6, "isTrigger": True}, arm]
        for child in node.get("children", []):
            visit(child)
    visit(prefab)
    return prefab


def part_node(rig, part, children_of):
    name = PART_NAMES[part["name"]]
    node = {"name": name, "position": vec(*part["position"])}
    kids = []
    key = part["name"]
    if key.startswith("shoe"):
        side = key[-1]
        for i, sprite in enumerate(rig["shoes"]["sprites"]):
            kids.append(sprite_node("Shoes%d" % i, sprite, part["order"], tuple(part["spriteOffset"]),
                                    node_id="shoes%d_%s" % (i, side), active=(i == 0)))
    else:
        look_id = "look_" + key if key.startswith("hand") else None
        kids.append(sprite_node("Look", part["sprite"], part["order"], tuple(part["spriteOffset"]), node_id=look_id))
    if key == "torso":
        dress = rig["dress"]
        kids.append({"name": "Dress", "position": vec(*dress["position"]), "children": [
            sprite_node("Dress%d" % i, s, dress["order"], (0, 0), node_id="dress%d" % i, active=(i == 0))
            for i, s in enumerate(dress["sprites"])]})
    if key == "head":
        face = rig["face"]
        kids.append(face_node(face))
        kids.append(mouth_node(rig))
    if key.startswith("hand"):
        kids.append(hand_area(key[-1], "look_" + key))
    for child in children_of.get(key, []):
        kids.append(part_node(rig, child, children_of))
    node["children"] = kids
    return node


def character_prefab(prefab_name, rig_name, rig):
    scale = BODY_SCALE * rig.get("scale", 1)
    children_of = {}
    torso = None
    for part in rig["parts"]:
        if part["parent"] is None:
            torso = part
        else:
            children_of.setdefault(part["parent"], []).append(part)
    torso_node = part_node(rig, torso, children_of)
    torso_node["position"] = vec(0, -rig["feet"])
    dresses = ["#dress%d" % i for i in range(len(rig["dress"]["sprites"]))]
    shoes = range(len(rig["shoes"]["sprites"]))
    manager = {
        "type": "CharacterManager",
        "CharacterVoices": ["clip:" + v for v in VOICES.get("girl" if rig["female"] else "boy")],
        "arrayOfDress": dresses,
        "arrayOfShoes": ["#shoes%d_l" % i for i in shoes],
        "arrayOfShoesOfRightFoot": ["#shoes%d_r" % i for i in shoes],
        "Smile": "#face_smile", "Sad": "#face_sad", "Surprize": "#face_surprize", "Normal": "#face_normal",
        "arrayOfHands": ["#hand_l", "#hand_r"],
        # Played when a seat or bed without sounds of its own takes the character.
        "arrayOfObjectPlacedSounds": ["clip:place"],
    }
    w, h = COLLIDER
    return liven({
        "name": prefab_name, "id": "character", "tag": "Character", "layer": "InteractableObject",
        "components": [
            {"type": "BoxCollider", "size": vec(w * scale, h * scale), "offset": vec(0, h * scale / 2)},
            {"type": "Animator", "controller": "controller:character"},
            manager,
        ],
        "children": [{"name": "Body", "scale": r(scale), "children": [{"name": "Pose", "children": [torso_node]}]}],
    }, rig_name, rig)


# ---- poses ---------------------------------------------------------------------------------------------------

ARM = "Body/Pose/Torso/UpperArm{s}"
LOWER_ARM = ARM + "/LowerArm{s}"
HAND = LOWER_ARM + "/Hand{s}"
LEG = "Body/Pose/Torso/UpperLeg{s}"
LEG_LOOK = LEG + "/Look"
LOWER_LEG = LEG + "/LowerLeg{s}"


def track(path, prop, value):
    return {"path": path, "property": prop, "keys": [{"time": 0, "value": value}]}


def arms(upper, lower, hand):
    """Both arms, mirrored: angles are the left arm's (positive turns it outwards from the body)."""
    out = []
    for side, sign in (("L", -1), ("R", 1)):
        out.append(track(ARM.format(s=side), "rotation", sign * upper))
        out.append(track(LOWER_ARM.format(s=side), "rotation", sign * lower))
        out.append(track(HAND.format(s=side), "rotation", sign * hand))
    return out


def legs(rig, thigh, knee_y, spread):
    leg = next(p for p in rig["parts"] if p["name"] == "upper_leg_l")
    shin = next(p for p in rig["parts"] if p["name"] == "lower_leg_l")
    out = []
    for side, sign in (("L", -1), ("R", 1)):
        out.append(track(LEG.format(s=side), "rotation", sign * spread))
        out.append(track(LEG_LOOK.format(s=side), "scale", [1, thigh]))
        out.append(track(LEG_LOOK.format(s=side), "position", vec(0, leg["spriteOffset"][1] * thigh)))
        out.append(track(LOWER_LEG.format(s=side), "position", vec(0, shin["position"][1] * knee_y)))
    return out


def pose(x, y, turn):
    return [track("Body/Pose", "position", vec(x, y)), track("Body/Pose", "rotation", turn)]


def clips(rig):
    # Sitting: the thighs point at the viewer (drawn short, under the dress), the shins hang from the knees, and the
    # node (where the seat's point is) lies at the thighs, so the character sits on the seat with its feet dangling.
    sit_drop = -rig["feet"] - 0.3
    # Lying: the whole figure turns a quarter to the left about its feet and shifts so that its middle lies on the
    # node and its back on the mattress.
    return {
        "standing": pose(0, 0, 0) + arms(0, 0, 0) + legs(rig, 1, 1, 0),
        "sitting": pose(0, -sit_drop, 0) + legs(rig, 0.35, 0.35, 4),
        "lying": pose(FIGURE_HEIGHT / 2, 0.15, 90) + arms(0, 0, 0) + legs(rig, 1, 1, 0),
        "holding": arms(30, 75, -105),
    }


def dumps(value, indent=0):
    """JSON with one node or component per line or block, and short arrays of plain values kept on one line."""
    pad = "  " * indent
    if isinstance(value, dict):
        flat = json.dumps(value)
        if len(flat) + len(pad) <= 118 and "children" not in value:
            return flat
        items = [pad + "  " + json.dumps(k) + ": " + dumps(v, indent + 1).lstrip() for k, v in value.items()]
        return "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list):
        flat = json.dumps(value)
        if len(flat) + len(pad) <= 118 and not any(isinstance(v, dict) and "children" in v for v in value):
            return flat
        return "[\n" + ",\n".join(pad + "  " + dumps(v, indent + 1).lstrip() for v in value) + "\n" + pad + "]"
    return json.dumps(value)


def write(path, data, comment):
    with open(path, "w") as f:
        f.write("// " + comment + "\n")
        f.write(dumps(data))
        f.write("\n")


# ---- the character bar --------------------------------------------------------------------------------------

BAR_SIZE = (21.0, 2.2)
POINT_SPACING = 3.2
POINT_Y = -0.95
# Reference pixels the panel button rises by when the bar opens: the bar's height on the 1080-pixel screen.
BUTTON_RISE = round(BAR_SIZE[1] / 10 * 1080)


def hand_path(instance_id, side):
    name = "PlacingObjectForLeftHand" if side == "l" else "PlacingObjectForRightHand"
    arm = "L" if side == "l" else "R"
    return "#%s/Body/Pose/Torso/UpperArm%s/LowerArm%s/Hand%s/%s:BoxCollider" % (instance_id, arm, arm, arm, name)


# The faces menu: a button under the settings button; its panel opens to the button's left.
FACES_BUTTON = (8.1, 1.7)
FACE_BOXES = [("box1", "face_normal"), ("box2", "face_crying"), ("box3", "face_sleeping")]


def faces_menu():
    """The expression menu, on the foreground layer; its faces follow the character picked up last."""
    bx, by = FACES_BUTTON
    boxes = []
    for i, (name, sprite) in enumerate(FACE_BOXES):
        boxes.append({"name": "White Box %d" % (i + 1), "id": "white%d" % (i + 1), "position": vec(bx - 4.5 + 1.5 * i, by),
                      "scale": [0, 0, 0],
                      "components": [{"type": "SpriteView", "sprite": "sprite:square", "drawMode": "Sliced",
                                      "size": [3.4, 2.6], "sortingLayer": "Foreground", "sortingOrder": 2}],
                      "children": [{"name": name, "scale": [2.4, 2.2, 1], "components": [
                          {"type": "SpriteView", "sprite": "sprite:" + sprite, "sortingLayer": "Foreground",
                           "sortingOrder": 3},
                          {"type": "BoxCollider", "size": [1.4, 1.15], "enabled": False}]}]})
    face = "#girl/Body/Pose/Torso/Head/Face/"
    return {"name": "Faces Menu", "children": [
        {"name": "Faces Panel", "id": "faces_panel", "position": vec(bx - 3, by), "scale": [0, 0, 0],
         "components": [{"type": "SpriteView", "sprite": "sprite:square", "drawMode": "Sliced", "size": [0.101, 0.07],
                         "color": [0.1, 0.1, 0.15, 0.85], "sortingLayer": "Foreground", "sortingOrder": 1}]},
        *boxes,
        {"name": "animation btn", "id": "faces_button", "position": vec(bx, by),
         "components": [{"type": "SpriteView", "sprite": "sprite:ui_button_faces", "sortingLayer": "Foreground",
                         "sortingOrder": 4},
                        {"type": "BoxCollider"}]},
        {"name": "Faces", "components": [{
            "type": "Charater_expersion_controller", "Animation_Box_Black": "#faces_panel",
            "White_box": ["#white%d" % (i + 1) for i in range(len(FACE_BOXES))], "Ainmation_btn": "#faces_button",
            "Face_expersion_normal": face + "Expressions/Normal", "Face_expersion_cry": face + "Expressions/Crying",
            "Face_expersion_sleep": face + "Expressions/Sleeping", "followPickedCharacter": True}]},
    ]}


def bar_prefab():
    points = []
    first = -POINT_SPACING * (len(CHARACTERS) - 1) / 2
    for i, (prefab_name, _) in enumerate(CHARACTERS):
        points.append({"name": "Point%d" % (i + 1), "id": "point%d" % (i + 1),
                       "position": vec(first + i * POINT_SPACING, POINT_Y),
                       "children": [{"prefab": "prefab:" + prefab_name, "id": prefab_name.lower(), "name": prefab_name}]})
    switch = {"type": "character_pickup_fall_inbar"}
    for k in range(7, 0, -1):
        if k > len(CHARACTERS):
            continue
        instance = CHARACTERS[k - 1][0].lower()
        switch["lefthand%d" % k] = hand_path(instance, "l")
        switch["righthand%d" % k] = hand_path(instance, "r")
        switch["ch%d" % k] = "#point%d" % k
    return {
        "name": "Character Bar", "position": [0, 0, 10],
        "components": [switch],
        "children": [
            {"name": "Bar", "id": "bar", "components": [
                {"type": "SpriteView", "sprite": "sprite:ui_character_bar", "drawMode": "Sliced",
                 "size": list(BAR_SIZE), "sortingLayer": "Character_Layer", "sortingOrder": 0},
                {"type": "CharacterBarController", "arrayOfStandingPoints": ["#point%d" % (i + 1) for i in range(len(CHARACTERS))],
                 "characterPanelTransform": "#button", "ButtonYPositionWithHiddenPanel": 0,
                 "ButtonYPositionWithShowingPanel": BUTTON_RISE},
            ], "children": points},
            {"name": "Bar Button Canvas", "layer": "UI", "components": [{"type": "Canvas", "sortingOrder": 90}],
             "children": [{"name": "Bar Button", "id": "button", "layer": "UI", "components": [
                 {"type": "Button", "sprite": "sprite:ui_button_bar_open", "anchor": [0, 0], "pivot": [0, 0],
                  "offset": [24, 16], "size": [130, 130]}]}]},
            faces_menu(),
        ],
    }


def main():
    rigs = json.load(open(RIGS))["characters"]
    os.makedirs(ANIMATIONS, exist_ok=True)
    for prefab_name, rig_name in CHARACTERS:
        write(os.path.join(PREFABS, prefab_name + ".prefab.json"), character_prefab(prefab_name, rig_name, rigs[rig_name]),
              "Written by tools/character-prefabs/make_characters.py from content/art-src/rigs.json; do not edit.")
    write(os.path.join(PREFABS, "CharacterBar.prefab.json"), bar_prefab(),
          "The character bar with the six characters; a play scene puts it under its main camera. Written by "
          "tools/character-prefabs/make_characters.py; do not edit.")
    # Every rig shares one body layout, so one set of pose clips serves every character.
    for name, tracks in clips(rigs["girl"]).items():
        write(os.path.join(ANIMATIONS, name + ".anim.json"), {"length": 0.1, "loop": False, "tracks": tracks},
              "Character pose, written by tools/character-prefabs/make_characters.py; do not edit.")
    write(os.path.join(ANIMATIONS, "character.controller.json"),
          {"clips": ["standing", "sitting", "lying", "holding"]},
          "The characters' poses; standing first (the default). Written by tools/character-prefabs/make_characters.py.")


if __name__ == "__main__":
    main()
