#!/usr/bin/env python3
"""Lays out the pause menu with its settings panel (both orientations) as a template ("Templates/UI/PauseMenu", placed in the
scene "GameController"), and the main menu's settings page as the templates "Templates/UI/SettingsMenuPage" and "...Portrait". Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compact_json import fmt

TEXT = "#F2F4F8"
DIM_TEXT = "#C5CCD8"
PANEL = "#161C28F5"
ROW = "#232B3B"
CONTROL = "#33405A"
ACCENT = "#FFC857"
FONT = 34
ROW_H = 78
FRAME = 8

def rt(pos=(0, 0), size=(100, 100), amin=(0.5, 0.5), amax=None, pivot=(0.5, 0.5)):
    return {"$type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax or amin), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}

def stretch(inset=0):
    return {"$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-2 * inset, -2 * inset]}

def node(name, comps, children=None, id=None, active=True):
    n = {"name": name, "components": comps}
    if id: n["id"] = id
    if not active: n["active"] = False
    if children: n["children"] = children
    return n

def text(value, size=FONT, align="Left", color=TEXT, key=None, file="Menu"):
    c = [{"$type": "Text", "text": value, "fontSize": size, "alignment": align, "color": color, "raycastTarget": False}]
    if key: c.append({"$type": "LocalizedText", "file": file, "key": key})
    return c

def ref(id, type=None):
    r = {"$ref": id}
    if type: r["$type"] = type
    return r

def call(target, type, method, arg=None):
    c = {"target": ref(target, type), "method": method}
    if arg is not None: c["arg"] = arg
    return c

NONE_NAV = {"mode": "None"}
TINT = {"normalColor": "#B8C0CF", "highlightedColor": "#FFFFFF", "pressedColor": "#8C96A8", "selectedColor": "#FFFFFF", "disabledColor": "#6B7280"}

def button(id, name, label_key, label, clicks, pos, size, bar=None, font=FONT):
    """A pause-menu button: the event system moves between them up and down."""
    comps = [rt(pos, size, (0.5, 1), pivot=(0.5, 0.5)), {"$type": "Image", "color": CONTROL},
             {"$type": "Button", "navigation": {"mode": "Vertical"}, "colors": TINT, "onClick": clicks}]
    if bar: comps.append({"$type": "MoveToThisSelectable", "target": ref(bar, "RectTransform")})
    return node(name, comps, [node("Label", [stretch()] + text(label, font, "Center", key=label_key))], id=id)

class Screen:
    """One copy of the settings screen: the panel object carries OptionsMenu and SettingsUIController."""
    def __init__(self, p, portrait, menu_copy, pause_id=None):
        self.p, self.portrait, self.menu, self.pause = p, portrait, menu_copy, pause_id
        self.width = 940 if portrait else 1400
        self.row_w = self.width - 120
        self.label_w = self.row_w * 0.45
        self.options = {}
        self.pages = []
        self.rows = {i: [] for i in range(7)}

    def id(self, s): return self.p + s

    def row(self, page, name, label_key, label, control, y):
        rid = self.id(f"row{page}_{name}")
        row = node(name + " Row", [rt((0, -y - 39), (self.row_w, ROW_H), (0.5, 1), pivot=(0.5, 0.5)), {"$type": "Image", "color": ROW, "raycastTarget": False}],
                   [node("Label", [rt((24, 0), (self.label_w, 70), (0, 0.5), pivot=(0, 0.5))] + text(label, FONT - 2, "Left", DIM_TEXT, key=label_key)), control], id=rid)
        return row

    def control_rect(self):
        w = self.row_w - self.label_w - 60
        return rt((-20, 0), (w, 62), (1, 0.5), pivot=(1, 0.5)), w

    def picker(self, page, name, label_key, label, y, field, cycle=False):
        cid = self.id(name)
        r, w = self.control_rect()
        prev, nxt, val = cid + "_prev", cid + "_next", cid + "_val"
        ctrl = node(name, [r, {"$type": "Image", "color": CONTROL},
                           {"$type": "Picker", "navigation": NONE_NAV, "colors": TINT, "cycle": cycle,
                            "m_previousOptionButton": ref(prev, "Button"), "m_nextOptionButton": ref(nxt, "Button"), "m_currentOptionText": ref(val, "Text")}],
                    [node("Prev", [rt((0, 0), (62, 62), (0, 0.5), pivot=(0, 0.5)), {"$type": "Image", "color": "#46557A"}, {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
                          [node("Glyph", [stretch()] + text("<", 38, "Center"))], id=prev),
                     node("Value", [rt((0, 0), (w - 140, 60))] + text("", FONT - 2, "Center"), id=val),
                     node("Next", [rt((0, 0), (62, 62), (1, 0.5), pivot=(1, 0.5)), {"$type": "Image", "color": "#46557A"}, {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
                          [node("Glyph", [stretch()] + text(">", 38, "Center"))], id=nxt)], id=cid)
        if field: self.options[field] = ref(cid, "Picker")
        self.rows[page].append(ref(cid, "Picker"))
        return self.row(page, name, label_key, label, ctrl, y)

    def toggle(self, page, name, label_key, label, y, field):
        cid = self.id(name)
        check = cid + "_check"
        ctrl = node(name, [rt((-20, 0), (62, 62), (1, 0.5), pivot=(1, 0.5)), {"$type": "Image", "color": CONTROL},
                           {"$type": "CustomToggle", "navigation": NONE_NAV, "colors": TINT, "graphic": ref(check, "Image")}, {"$type": "UIToggleAnimator"}],
                    # on shows a filled square inside the box, off an empty box: readable without colour
                    [node("Check", [rt((0, 0), (36, 36)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=check)], id=cid)
        self.options[field] = ref(cid, "Toggle")
        self.rows[page].append(ref(cid, "Toggle"))
        return self.row(page, name, label_key, label, ctrl, y)

    def slider(self, page, name, label_key, label, y, field, label_field):
        cid = self.id(name)
        fill, pct = cid + "_fill", cid + "_pct"
        r, w = self.control_rect()
        ctrl = node(name, [rt((-130, 0), (w - 120, 30), (1, 0.5), pivot=(1, 0.5)), {"$type": "Image", "color": CONTROL},
                           {"$type": "CustomSlider", "navigation": NONE_NAV, "colors": TINT, "value": 1, "fillRect": ref(fill, "RectTransform")}],
                    [node("Fill", [{"$type": "RectTransform", "sizeDelta": [0, 0]}, {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=fill)], id=cid)
        label_node = node(name + " Percent", [rt((-20, 0), (100, 60), (1, 0.5), pivot=(1, 0.5))] + text("100%", FONT - 2, "Right"), id=pct)
        self.options[field] = ref(cid, "Slider")
        self.options[label_field] = ref(pct, "Text")
        self.rows[page].append(ref(cid, "Slider"))
        row = self.row(page, name, label_key, label, ctrl, y)
        row["children"].append(label_node)
        return row

    def link(self, page, name, label_key, label, y, method, target_type="SettingsUIController", colour=CONTROL):
        """A button filling its row: the row is what the selection bar measures."""
        cid = self.id(name)
        b = node(name, [stretch(), {"$type": "Image", "color": colour},
                        {"$type": "Button", "navigation": NONE_NAV, "colors": TINT, "onClick": [call(self.id("screen"), target_type, method)]}],
                 [node("Label", [stretch()] + text(label, FONT - 2, "Center", key=label_key))], id=cid)
        self.rows[page].append(ref(cid, "Button"))
        return node(name + " Row", [rt((0, -y - 39), (self.row_w, ROW_H), (0.5, 1), pivot=(0.5, 0.5))], [b])

    def page(self, index, name, children):
        pid = self.id(f"page{index}")
        bar = self.id(f"bar{index}")
        # the focus frame: an opaque accent slab behind the rows, showing as an edge of FRAME around the selected one
        barnode = node("Bar", [rt((0, -79), (self.row_w + 2 * FRAME, ROW_H + 2 * FRAME), (0.5, 1), pivot=(0.5, 0.5)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=bar)
        self.pages.append(ref(pid, "CanvasGroup"))
        return node(name, [stretch(), {"$type": "CanvasGroup"}], [barnode] + children, id=pid, active=index == 0)

    def build(self, active):
        y0, dy = 40, 96
        gp = [self.picker(0, "Language", "Language", "Language", y0, "languagePicker", True),
              self.toggle(0, "Subtitles", "Subtitles", "Subtitles", y0 + dy, "subtitleToggle"),
              self.toggle(0, "Assist", "AssistMode", "Assist mode", y0 + 2 * dy, "assistModeToggle"),
              self.picker(0, "Hand", "DominantHand", "Card hand side", y0 + 3 * dy, "dominantHandPicker"),
              self.toggle(0, "Vibration", "Vibration", "Vibration", y0 + 4 * dy, "rumbleToggle")]
        gr = [self.picker(1, "Quality", "Quality", "Quality", y0, "qualityPicker"),
              self.picker(1, "MaxFps", "MaxFPS", "Frame-rate cap", y0 + dy, "maxFpsDropdown"),
              self.toggle(1, "Adaptive", "AdaptiveQuality", "Adaptive quality", y0 + 2 * dy, "adaptiveQuality"),
              self.toggle(1, "DynamicRes", "DynamicResolution", "Dynamic resolution", y0 + 3 * dy, "dynamicResolutionToggle"),
              self.toggle(1, "Fullscreen", None, "Full screen", y0 + 4 * dy, "fullscreenToggle"),
              self.picker(1, "Resolution", None, "Resolution", y0 + 4 * dy, "screenResolutionDropdown"),
              self.toggle(1, "Vsync", None, "Vertical sync", y0 + 4 * dy, "vsyncToggle")]
        vo = [self.slider(2, "MasterVolume", "Master", "Master", y0, "masterVolumeSlider", "masterVolumeLabel"),
              self.slider(2, "MusicVolume", "Music", "Music", y0 + dy, "backgroundVolumeSlider", "backgroundVolumeLabel"),
              self.slider(2, "VoiceVolume", "Voice", "Voice", y0 + 2 * dy, "voVolumeSlider", "voVolumeLabel"),
              self.slider(2, "EffectsVolume", "Effects", "Effects", y0 + 3 * dy, "sfxVolumeSlider", "sfxVolumeLabel")]
        pr = [self.link(3, "PrivacyPolicy", "PrivacyPolicy", "Privacy policy", y0, "OpenPrivacyPolicy"),
              self.link(3, "Terms", "TermsOfService", "Terms of service", y0 + dy, "OpenTOS"),
              self.link(3, "DataUsage", "DataUsage", "How we use data", y0 + 2 * dy, "OpenDataUsage")]
        ctx = self.picker(4, "Context", "Layout", "Layout", y0, None, True)
        layouts = [self.layout("InGameLayout", 2, [("ActPlay", "Enter, Space / A"), ("ActChoose", "← → / D-pad"), ("ActRewind", "Z / Y"),
                                                  ("ActTurn", ", . / right stick"), ("ActZoom", "= - / triggers"), ("ActTopDown", "C / right stick click"),
                                                  ("ActWorld", "Tab / X"), ("ActRestart", "R / View"), ("ActPause", "Esc, P / Menu")], True),
                   self.layout("MenuLayout", 3, [("ActMove", "↑ ↓ / D-pad, left stick"), ("ActChange", "← → / D-pad"), ("ActSelect", "Enter / A"),
                                                ("ActBack", "Esc, Backspace / B"), ("ActPage", "Q E / LB RB")], False)]
        ac = [self.picker(5, "SubtitleSize", "SubtitleSize", "Subtitle size", y0, "subtitleSize"),
              self.picker(5, "SubtitleColour", "SubtitleColour", "Subtitle colour", y0 + dy, "subtitleColour", True),
              self.picker(5, "ColourBlind", "ColourBlindMode", "Colour-blind mode", y0 + 2 * dy, "colourBlindMode", True)]
        swatch = self.id("swatch")
        ac[1]["children"][1]["children"].append(node("Swatch", [rt((0, 0), (120, 40)), {"$type": "Image", "color": "#FFFFFF", "raycastTarget": False}], id=swatch))
        self.options["pickerColourImage"] = ref(swatch, "Image")
        sample_size, sample_colour = self.id("sampleSize"), self.id("sampleColour")
        samples = node("Samples", [rt((0, -(y0 + 3 * dy)), (self.row_w, 170), (0.5, 1), pivot=(0.5, 1)), {"$type": "Image", "color": "#000000B0", "raycastTarget": False}],
                       [node("SampleSize", [rt((0, 40), (self.row_w - 40, 70))] + text("The cat hears you.", 24, "Center", key="SubtitleSample"), id=sample_size),
                        node("SampleColour", [rt((0, -40), (self.row_w - 40, 70))] + text("The cat hears you.", 24, "Center", key="SubtitleSample"), id=sample_colour)])
        self.options["testSubSize"] = ref(sample_size, "Text")
        self.options["testSubColour"] = ref(sample_colour, "Text")
        pages = [self.page(0, "Gameplay", gp), self.page(1, "Graphics", gr), self.page(2, "Volume", vo), self.page(3, "Privacy", pr),
                 self.page(4, "Controls", [ctx] + layouts), self.page(5, "Accessibility", ac + [samples])]
        popup = None
        if self.menu:
            sd = [self.link(6, "DeleteSaves", "DeleteSaves", "Delete saved games", y0, "ResetPagePopup", colour="#7A2E2E"),
                  self.link(6, "ResetSettings", "ResetSettings", "Reset settings", y0 + dy, "ResetSettings", "OptionsMenu")]
            self.reset_buttons = self.rows[6]
            pages.append(self.page(6, "SaveData", sd))
            # the popup's buttons stand side by side: a frame that takes the selected one's place and size marks the focus
            frame = self.id("popupFrame")
            popup = node("ResetPopup", [rt((0, 0), (900, 380)), {"$type": "Image", "color": "#0E121A"}, {"$type": "PopupUI"},
                                        {"$type": "SelectionFrame", "frame": ref(frame, "RectTransform"), "cells": ref(self.id("popup")), "padding": FRAME}],
                         [node("Selection", [rt((0, 0), (100, 100)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=frame, active=False),
                          node("Prompt", [rt((0, 70), (820, 170))] + text("Delete every saved game and quit? This cannot be undone.", FONT - 2, "Center", key="DeleteSavesPrompt")),
                          node("Cancel", [rt((-200, -120), (340, 84)), {"$type": "Image", "color": CONTROL},
                                          {"$type": "Button", "navigation": {"mode": "Explicit", "selectOnRight": ref(self.id("deleteConfirm"), "Button")}, "colors": TINT,
                                           "onClick": [call(self.id("screen"), "SettingsUIController", "ClosePopup")]}],
                               [node("Label", [stretch()] + text("Cancel", FONT, "Center", key="Cancel"))], id=self.id("cancelReset")),
                          node("Delete", [rt((200, -120), (340, 84)), {"$type": "Image", "color": "#7A2E2E"},
                                          {"$type": "Button", "navigation": {"mode": "Explicit", "selectOnLeft": ref(self.id("cancelReset"), "Button")}, "colors": TINT,
                                           "onClick": [call(self.id("screen"), "SettingsUIController", "DeleteAllData")]}],
                               [node("Label", [stretch()] + text("Delete", FONT, "Center", key="Delete"))], id=self.id("deleteConfirm"))],
                         id=self.id("popup"), active=False)
        else:
            self.reset_buttons = []
        header = self.id("header")
        foot = [self.id(f"footer{i}") for i in range(3)]
        back_clicks = [call(self.id("screen"), "SettingsUIController", "SettingsBackButton")]
        if self.pause: back_clicks.append(call(self.pause, "PauseMenu", "DisableSettings"))
        h = 1000 if self.portrait else 900
        children = [node("Header", [rt((0, -20), (self.width - 260, 80), (0.5, 1), pivot=(0.5, 1))] + text("", 46, "Center"), id=header),
                    node("PrevPage", [rt((30, -20), (90, 80), (0, 1), pivot=(0, 1)), {"$type": "Image", "color": CONTROL},
                                      {"$type": "Button", "navigation": NONE_NAV, "colors": TINT, "onClick": [call(self.id("screen"), "SettingsUIController", "PreviousMenu")]}],
                         [node("Glyph", [stretch()] + text("<", 44, "Center"))]),
                    node("NextPage", [rt((-30, -20), (90, 80), (1, 1), pivot=(1, 1)), {"$type": "Image", "color": CONTROL},
                                      {"$type": "Button", "navigation": NONE_NAV, "colors": TINT, "onClick": [call(self.id("screen"), "SettingsUIController", "NextMenu")]}],
                         [node("Glyph", [stretch()] + text(">", 44, "Center"))]),
                    node("Pages", [{"$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "anchoredPosition": [0, -5], "sizeDelta": [0, -230]}], pages),
                    node("Footer0", [rt((40, 30), (400, 50), (0, 0), pivot=(0, 0))] + text("", 28, "Left", DIM_TEXT), id=foot[0]),
                    node("Footer1", [rt((0, 30), (600, 50), (0.5, 0), pivot=(0.5, 0))] + text("", 28, "Center", DIM_TEXT), id=foot[1]),
                    node("Back", [rt((-40, 24), (260, 64), (1, 0), pivot=(1, 0)), {"$type": "Image", "color": CONTROL},
                                  {"$type": "Button", "navigation": NONE_NAV, "colors": TINT, "onClick": back_clicks}],
                         [node("Label", [stretch()] + text("Back", 30, "Center"), id=foot[2])])]
        if popup: children.append(popup)
        comps = [rt((0, 0), (self.width, h)), {"$type": "Image", "color": PANEL}, {"$type": "CanvasGroup"}]
        om = {"$type": "OptionsMenu"}
        om.update(self.options)
        if self.pause: om["pauseMenu"] = ref(self.pause, "PauseMenu")
        comps.append(om)
        ui = {"$type": "SettingsUIController", "tmpHeader": ref(header, "Text"), "FooterText": [ref(f, "Text") for f in foot],
              "settingsPages": self.pages, "highlighters": [ref(self.id(f"bar{i}"), "RectTransform") for i in range(len(pages))],
              "cachedPos": [0, 0, 0, 0, 0, 0, 0],
              "GameplayButtons": self.rows[0], "GraphicsButtons": self.rows[1], "VolumeSliders": self.rows[2], "PrivacyButtons": self.rows[3],
              "ControlsButtons": self.rows[4], "AccessibilityButtons": self.rows[5], "ResetButtons": self.reset_buttons,
              "controllerContext": ref(self.id("Context"), "Picker"),
              "ControllerLayoutImages": [None, None, ref(self.id("InGameLayout"), "CanvasGroup"), ref(self.id("MenuLayout"), "CanvasGroup")]}
        if popup: ui["resetPopup"] = ref(self.id("popup"))
        comps.append(ui)
        return node("SettingsPanel", comps, children, id=self.id("screen"), active=active)

    def layout(self, name, index, lines, shown):
        cid = self.id(name)
        kids = []
        for i, (key, keys) in enumerate(lines):
            y = -10 - i * 52
            kids.append(node(key, [rt((40, y), (self.row_w * 0.5, 56), (0, 1), pivot=(0, 1))] + text(key, 30, "Left", DIM_TEXT, key=key)))
            kids.append(node(key + " Keys", [rt((-40, y), (self.row_w * 0.45, 56), (1, 1), pivot=(1, 1))] + text(keys, 30, "Right")))
        return node(name, [rt((0, -130), (self.row_w, 500), (0.5, 1), pivot=(0.5, 1)), {"$type": "CanvasGroup", "alpha": 1 if shown else 0}], kids, id=cid)

def pause_menu():
    root_id = "pauseMenu"
    orient = {}
    for p, portrait in (("L_", False), ("P_", True)):
        bar = p + "pauseBar"
        w = 700
        btns = [(p + "resume", "Button_Resume", "Resume", "Resume", [call(root_id, "PauseMenu", "Hide", False)]),
                (p + "settings", "Button_Settings", "Settings", "Settings", [call(root_id, "PauseMenu", "EnableSettings")]),
                (p + "restart", "Button_Restart", "Restart", "Restart level", [call(root_id, "PauseMenu", "RestartLevel")]),
                (p + "quit", "Button_Quit", "Quit", "Quit to menu", [call(root_id, "PauseMenu", "QuitToMenu")])]
        buttons = [button(i, n, k, l, c, (0, -176 - 110 * j), (560, 92), bar) for j, (i, n, k, l, c) in enumerate(btns)]
        highlighter = node("Highlighter", [rt((-300, -176), (14, 92), (0.5, 1), pivot=(0.5, 0.5)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=bar, active=False)
        options = node("OptionsPanel", [rt((0, 0), (w, 640)), {"$type": "Image", "color": PANEL}, {"$type": "CanvasGroup"}],
                       [node("Title", [rt((0, -30), (w - 80, 80), (0.5, 1), pivot=(0.5, 1))] + text("Paused", 56, "Center", key="Paused")),
                        highlighter] + buttons +
                       [node("Confirm", [rt((0, 24), (w - 80, 50), (0.5, 0), pivot=(0.5, 0))] + text("", 28, "Center", DIM_TEXT), id=p + "confirm")],
                       id=p + "options")
        screen = Screen(p, portrait, False, root_id).build(False)
        orient[p] = (node("Portrait" if portrait else "Landscape", [stretch()], [options, screen], id=p + "menu", active=not portrait),
                     [ref(i, "Button") for i, *_ in btns])
    dim = node("Dim", [stretch(), {"$type": "Image", "color": "#05070C70"}, {"$type": "CanvasGroup", "alpha": 0},
                       {"$type": "AnimateCanvasGroupOnEnable", "_enabled": False, "start": 0, "end": 1,
                        "m_animationCurve": {"keys": [[0, 0], [0.25, 1]]}}], id="pauseDim")
    comp = {"$type": "PauseMenu", "landscapeMenu": ref("L_menu"), "portraitMenu": ref("P_menu"),
            "blurProfile": {"$asset": "Blur/PauseBlur"},
            "backgroundColor": ref("pauseDim", "AnimateCanvasGroupOnEnable"),
            "OptionsPanelLandscape": ref("L_options", "CanvasGroup"), "SettingsPanelLandscape": ref("L_screen", "CanvasGroup"),
            "OptionsPanelPortrait": ref("P_options", "CanvasGroup"), "SettingsPanelPortrait": ref("P_screen", "CanvasGroup"),
            "highlighter": ref("L_pauseBar", "RectTransform"), "pauseButtons": orient["L_"][1],
            "portraitHighlighter": ref("P_pauseBar", "RectTransform"), "portraitPauseButtons": orient["P_"][1],
            "landscapeConfirm": ref("L_confirm", "Text"), "portraitConfirm": ref("P_confirm", "Text")}
    return node("PauseMenu", [{"$type": "RectTransform"},
                              {"$type": "Canvas", "sortingOrder": 50, "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                               "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5},
                              {"$type": "GraphicRaycaster"}, comp],
                [dim, orient["L_"][0], orient["P_"][0]], id=root_id)

def menu_page():
    return Screen("", False, True).build(True)

def menu_page_portrait():
    """The menu's settings page for a window taller than wide."""
    return Screen("", True, True).build(True)

def main():
    for name, tree in (("PauseMenu", pause_menu()), ("SettingsMenuPage", menu_page()), ("SettingsMenuPagePortrait", menu_page_portrait())):
        with open(f"content/Resources/Templates/UI/{name}.json", "w", encoding="utf-8") as f:
            f.write(fmt(tree, 0) + "\n")

if __name__ == "__main__":
    main()
