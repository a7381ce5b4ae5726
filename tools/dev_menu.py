#!/usr/bin/env python3
"""Places the developer menu (development builds, F6) in the scene "GameController": its buttons, the scene quick
jump, the frame-rate counter and the manager dump, one line at the top of the object list. Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pause_menu import rt, stretch, node, text, ref, call, TINT, CONTROL, PANEL, ACCENT

MARK = '"name": "Developer Menu"'

def button(name, method, y):
    return node(name, [rt((20, y), (360, 56), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": CONTROL},
                       {"$type": "Button", "navigation": {"mode": "None"}, "colors": TINT, "onClick": [call("devMenu", "DevMenu", method)]}],
                [node("Label", [stretch()] + text(name, 26, "Center"))])

def menu():
    rows = [("Scene quick jump", "ShowQuickJump"), ("Close quick jump", "HideQuickJump"), ("Complete level", "CompleteLevel"),
            ("Restart level", "RestartLevel"), ("Lose level", "LoseLevel"), ("Death achievements", "UnlockDeathAchievements"),
            ("Frame rate", "ToggleFPSDisplay"), ("Manager dump", "ToggleManagerVars")]
    panel = node("Panel", [rt((0, -140), (400, 40 + 66 * len(rows)), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": PANEL}],
                 [button(n, m, -20 - 66 * i) for i, (n, m) in enumerate(rows)], id="devPanel")
    entry = node("Entry", [rt((0, 0), (370, 30), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": CONTROL},
                           {"$type": "Button", "navigation": {"mode": "None"}, "colors": TINT}],
                 [node("Label", [stretch()] + text("", 20, "Left"))], id="devJumpEntry", active=False)
    jump = node("Quick Jump", [rt((420, -20), (1460, 1000), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": PANEL}],
                [node("Scenes", [rt((10, -10), (1440, 980), (0, 1), pivot=(0, 1))], id="devJumpList"), entry], id="devJump")
    dump = node("Manager Dump", [rt((420, -20), (1460, 1000), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": PANEL}],
                [node("Text", [stretch(16)] + text("", 18, "Left"), id="devDumpText")], id="devDump")
    return {"id": "devMenu", "name": "Developer Menu", "components": [
        {"$type": "RectTransform"},
        {"$type": "Canvas", "sortingOrder": 200, "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
         "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5},
        {"$type": "GraphicRaycaster"},
        {"$type": "DevMenu", "menuPanel": ref("devPanel"), "sceneQuickJump": ref("devJump"), "sceneQuickJumpContainer": ref("devJumpList"),
         "quickJumpButton": ref("devJumpEntry"), "ManagerDebug": ref("devDump"), "ManagerDebugText": ref("devDumpText", "Text")}],
        "children": [panel, jump, dump, frame_rate()]}

def frame_rate():
    """The frame-rate counter of development builds, top left, under the engine's overlay line."""
    return node("Frame Rate", [rt((12, -40), (220, 40), (0, 1), pivot=(0, 1)), {"$type": "RuntimeDebugController", "tmpFPScounter": ref("devFpsText", "Text")}],
                [node("Text", [stretch()] + text("", 26, "Left"), id="devFpsText")])

def main():
    path = "content/Scenes/GameController.scene.json"
    lines = [ln for ln in open(path, encoding="utf-8").read().split("\n") if MARK not in ln]
    at = next(i for i, ln in enumerate(lines) if ln.strip().startswith('"objects": ['))
    lines[at + 1:at + 1] = ["    " + json.dumps(menu(), ensure_ascii=False) + ","]
    with open(path, "w", encoding="utf-8") as f: f.write("\n".join(lines))

if __name__ == "__main__":
    main()
