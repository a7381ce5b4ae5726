#!/usr/bin/env python3
"""Lays out the menu scene (build index 2): the main buttons, the level select, the about page and the exit prompt,
one centred column that fits both orientations. Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compact_json import fmt
from menu_collections import collections_pages, skins_pages, stages
from pause_menu import rt, stretch, node, text, ref, call, TINT, TEXT, DIM_TEXT, PANEL, CONTROL, ACCENT, FONT

BACKDROP = "#0E1320"
NAV = {"mode": "Vertical"}
NONE_NAV = {"mode": "None"}
W = 640

def shell(method):
    return call("shell", "RootUIController", method)

def actions(method):
    return call("shell", "MainMenu", method)

def bar(id, y, width, height=100):
    """The selection frame behind a column of buttons: it slides to the one selected or under the pointer."""
    return node("Selection", [rt((0, y), (width + 16, height), (0.5, 1)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=id)

def button(id, name, key, label, clicks, y, width=W, nav=NAV, active=True, font=FONT, frame=None):
    comps = [rt((0, y), (width, 84), (0.5, 1)), {"$type": "Image", "color": CONTROL},
             {"$type": "Button", "navigation": nav, "colors": TINT, "onClick": clicks}]
    if frame: comps.append({"$type": "MoveToThisSelectable", "target": ref(frame, "RectTransform")})
    n = node(name, comps,
             [node("Label", [stretch()] + text(label, font, "Center", key=key))], id=id)
    if not active: n["active"] = False
    return n

def page(id, children, active=False):
    return node(id, [stretch(), {"$type": "CanvasGroup"}], children, id=id, active=active)

def title(value, key, y=-150, size=64):
    return node("Title", [rt((0, y), (1000, 110), (0.5, 1))] + text(value, size, "Center", ACCENT, key=key))

def main_page():
    y0, dy = -300, 96
    rows = [("continue", "Continue", "Continue", "Continue", []),
            ("newGame", "New Game", "NewGame", "New game", [actions("NewGame")]),
            ("levelSelectButton", "Level Select", "LevelSelect", "Level select", [shell("LevelSelectButton")]),
            ("collectablesButton", "Collectables", "Collectables", "Collectables", [shell("CollectablesButton")]),
            ("skinsButton", "Skins", "Skins", "Skins", [shell("SkinsButton")]),
            ("aboutButton", "About", "About", "About", [shell("AboutButton")]),
            ("quit", "Quit", "QuitGame", "Quit", [actions("Quit")])]
    buttons = [button(id, name, key, label, clicks, y0 - i * dy, frame="mainBar") for i, (id, name, key, label, clicks) in enumerate(rows)]
    skip = node("SkipTutorialPrompt", [rt((0, -300), (820, 420), (0.5, 1)), {"$type": "Image", "color": PANEL}],
                [node("Question", [rt((0, -40), (760, 120), (0.5, 1))] + text("Skip the tutorial?", FONT, "Center", key="SkipTutorialPrompt")),
                 button("skipYes", "Skip", "SkipTutorial", "Skip the tutorial", [actions("SkipTutorial")], -190, 700),
                 button("skipNo", "Play", "PlayTutorial", "Play the tutorial", [actions("PlayFromTurorial")], -294, 700)],
                id="skipTutorial", active=False)
    root = node("Buttons", [stretch(), {"$type": "CanvasGroup"}], [title("Mindpaw", None, -150, 96), bar("mainBar", y0, W)] + buttons, id="rootmenu")
    hint = node("Hint", [rt((0, 60), (1200, 50), (0.5, 0))] + text("Arrow keys or D-pad to move, Enter or A to choose, Escape to quit", 26, "Center", DIM_TEXT, key="MenuHint"))
    return page("page0", [root, skip, hint], active=True)

def level_page():
    slots = []
    for i in range(10):
        slots.append(node(f"Slot {i}", [rt((0, -i * 74 - 33), (900, 66), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                                        {"$type": "Button", "navigation": NAV, "colors": TINT},
                                        {"$type": "MoveToThisSelectable", "target": ref("slotBar", "RectTransform")}],
                          [node("Number", [rt((20, 0), (70, 60), (0, 0.5), pivot=(0, 0.5))] + text("0", FONT, "Center", ACCENT)),
                           node("Name", [rt((110, 0), (560, 60), (0, 0.5), pivot=(0, 0.5))] + text("", FONT, "Left")),
                           node("Count", [rt((-20, 0), (180, 60), (1, 0.5), pivot=(1, 0.5))] + text("0 / 0", FONT - 4, "Right", DIM_TEXT))],
                          id=f"slot{i}", active=False))
    content = node("Levels", [rt((0, -250), (900, 740), (0.5, 1), pivot=(0.5, 1)), {"$type": "CanvasGroup"}], [bar("slotBar", -33, 900, 80)] + slots, id="levelContent")
    prev = node("Previous Act", [rt((-560, -180), (90, 84), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                                 {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
                [node("Glyph", [stretch()] + text("<", 48, "Center"))], id="prevAct", active=False)
    nxt = node("Next Act", [rt((560, -180), (90, 84), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                            {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
               [node("Glyph", [stretch()] + text(">", 48, "Center"))], id="nextAct", active=False)
    act = node("Act Title", [rt((0, -180), (1000, 90), (0.5, 1))] + text("", 48, "Center", ACCENT), id="actTitle")
    back = button("levelBack", "Back", "Back", "Back", [], 140, 300, NONE_NAV)
    back["components"][0] = rt((0, 140), (300, 84), (0.5, 0))
    hint = node("Hint", [rt((0, 60), (1400, 50), (0.5, 0))] + text("Q / E or the bumpers change the act; Escape goes back", 26, "Center", DIM_TEXT, key="LevelSelectHint"))
    comp = {"$type": "LevelSelect", "currentActTitle": ref("actTitle", "Text"), "levelContent": ref("levelContent", "CanvasGroup"),
            "NextAct": ref("nextAct"), "PreviousAct": ref("prevAct"), "levelButtons": [ref(f"slot{i}") for i in range(10)]}
    p = page("page1", [act, prev, nxt, content, back, hint])
    p["components"].append(comp)
    return p

CREDITS = [("Mindpaw", None), ("A game about a cat who thinks ahead.", "AboutBlurb"),
           ("Made by the Mindpaw team", "AboutMadeBy"),
           ("Built with .NET and raylib (zlib licence) through Raylib-cs (zlib licence)", "AboutThirdParty")]

def about_page():
    lines = [node(f"Line {i}", [rt((0, -320 - i * 70), (1400, 60), (0.5, 1))] + text(v, FONT, "Center", TEXT if i else ACCENT, key=k))
             for i, (v, k) in enumerate(CREDITS)]
    back = button("aboutBack", "Back", "Back", "Back", [], -320 - len(CREDITS) * 70 - 60, 300)
    return page("page5", [title("About", "About")] + lines + [back])

def exit_prompt():
    return node("ExitPrompt", [rt((0, 0), (820, 360), (0.5, 0.5)), {"$type": "Image", "color": PANEL}],
                [node("Question", [rt((0, -40), (760, 100), (0.5, 1))] + text("Quit the game?", FONT + 6, "Center", key="QuitPrompt")),
                 button("exitYes", "Quit", "QuitGame", "Quit", [actions("Quit")], -160, 600),
                 button("exitNo", "Stay", "Cancel", "Cancel", [shell("DisableExitPopup")], -264, 600)], id="exitPrompt", active=False)

def scene():
    canvases = [ref("page0", "CanvasGroup"), ref("page1", "CanvasGroup"), ref("page2", "CanvasGroup"), ref("page3", "CanvasGroup"), None,
                 ref("page5", "CanvasGroup"), ref("page6", "CanvasGroup"), ref("page7", "CanvasGroup"), ref("page8", "CanvasGroup")]
    none_button = None
    menu_buttons = [ref("continue", "Button"), ref("levelSelectButton", "Button"), ref("skinsButton", "Button"), ref("collectablesButton", "Button"),
                    none_button, ref("aboutButton", "Button")]
    shell_comp = {"$type": "RootUIController", "rootmenu": ref("rootmenu"), "levelSelect": ref("page1"),
                  "menuCanvases": canvases, "menuButtons": menu_buttons,
                  "backButtons": [ref("levelBack", "Button"), ref("aboutBack", "Button")], "exitPrompt": ref("exitPrompt")}
    menu_comp = {"$type": "MainMenu", "continueGameButon": ref("continue", "Button"), "skipTutorial": ref("skipTutorial")}
    canvas = node("Menu Canvas", [{"$type": "RectTransform"},
                                  {"$type": "Canvas", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                                   "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5},
                                  {"$type": "GraphicRaycaster"}, shell_comp, menu_comp],
                  [node("Backdrop", [stretch(), {"$type": "Image", "color": BACKDROP, "raycastTarget": False}]),
                   main_page(), level_page(), about_page(), collections_pages(), skins_pages(), exit_prompt()], id="shell")
    camera = {"name": "Menu Camera", "components": [{"$type": "Camera", "backgroundColor": BACKDROP}]}
    return {"objects": [camera, canvas] + stages()}

def level_intro():
    """The level-name card: two lines over the loading cover, fading in and out along its two curves."""
    lines = node("Lines", [stretch(), {"$type": "CanvasGroup", "blocksRaycasts": False}],
                 [node("Numbers", [rt((0, 330), (1400, 80))] + text("", 44, "Center", DIM_TEXT)),
                  node("Name", [rt((0, 240), (1400, 110))] + text("", 76, "Center", ACCENT))])
    card = {"$type": "LevelIntro", "alphaCurveIn": {"keys": [[0, 0], [0.5, 1]]}, "alphaCurveOut": {"keys": [[0, 1], [0.5, 0]]}}
    canvas = node("LevelIntro", [{"$type": "RectTransform"},
                                 {"$type": "Canvas", "sortingOrder": 110, "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                                  "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}, card], [lines])
    return {"objects": [canvas]}

def main():
    for name, tree in (("Main_Menu", scene()), ("LevelIntro", level_intro())):
        with open(f"content/Scenes/{name}.scene.json", "w", encoding="utf-8") as f:
            f.write(fmt(tree, 0) + "\n")

if __name__ == "__main__":
    main()
