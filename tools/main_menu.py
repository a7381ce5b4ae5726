#!/usr/bin/env python3
"""Lays out the menu scene (build index 2): the main buttons, the level select, the about page and the exit prompt,
one centred column that fits both orientations. Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from compact_json import fmt
from menu_collections import collections_pages, skins_pages, stages, credits_cat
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

REFERENCE_HEIGHT = 1080

def centred(tree):
    """Rewrites the top-anchored pieces of a full-screen node to hang from the screen's middle at the same place in
    a 1920x1080 frame: a window taller than wide (1080x1920) then shows the page in its middle, not its top."""
    def full(c):
        return c.get("$type") == "RectTransform" and c.get("anchorMin") == [0, 0] and c.get("anchorMax") == [1, 1] and c.get("sizeDelta", [0, 0]) == [0, 0]
    def walk(n):
        for child in n.get("children", []):
            r = next((c for c in child["components"] if c.get("$type") == "RectTransform"), None)
            if r is None: continue
            if full(r): walk(child)
            elif r.get("anchorMin") == [0.5, 1] and r.get("anchorMax") == [0.5, 1]:
                r["anchorMin"] = r["anchorMax"] = [0.5, 0.5]
                r["anchoredPosition"] = [r["anchoredPosition"][0], r["anchoredPosition"][1] + REFERENCE_HEIGHT / 2]
    walk(tree)
    return tree

def settings_row():
    """The main button that opens the settings page."""
    return ("settingsButton", "Settings", "Settings", "Settings", [shell("SettingsButton")])

def settings_page():
    """The settings page: the menu copy of the settings screen, with its save-data page and reset popup."""
    return page("page4", [settings_screen("Settings Screen", "SettingsMenuPage", "Landscape"),
                          settings_screen("Settings Screen Portrait", "SettingsMenuPagePortrait", "Portrait")])

def settings_screen(name, template, orientation):
    """One orientation's copy of the settings screen: the other copy switches itself off before its screen wakes."""
    return node(name, [stretch(), {"$type": "GenericUIOrientation", "orientation": orientation}], [{"name": name, "template": "Templates/UI/" + template}])

def main_page():
    y0, dy = -280, 90
    rows = [("continue", "Continue", "Continue", "Continue", []),
            ("newGame", "New Game", "NewGame", "New game", [actions("NewGame")]),
            ("levelSelectButton", "Level Select", "LevelSelect", "Level select", [shell("LevelSelectButton")]),
            ("collectablesButton", "Collectables", "Collectables", "Collectables", [shell("CollectablesButton")]),
            ("skinsButton", "Skins", "Skins", "Skins", [shell("SkinsButton")]),
            settings_row(),
            ("aboutButton", "About", "About", "About", [shell("AboutButton")]),
            ("quit", "Quit", "QuitGame", "Quit", [actions("Quit")])]
    buttons = [button(id, name, key, label, clicks, y0 - i * dy, frame="mainBar") for i, (id, name, key, label, clicks) in enumerate(rows)]
    # a popup: keys and pad stay on its two buttons
    skip = node("SkipTutorialPrompt", [rt((0, -300), (820, 420), (0.5, 1)), {"$type": "Image", "color": PANEL}, {"$type": "PopupUI"}],
                [node("Question", [rt((0, -40), (760, 120), (0.5, 1))] + text("Skip the tutorial?", FONT, "Center", key="SkipTutorialPrompt")),
                 bar("skipBar", -190, 700),
                 button("skipYes", "Skip", "SkipTutorial", "Skip the tutorial", [actions("SkipTutorial")], -190, 700, frame="skipBar",
                        nav={"mode": "Explicit", "selectOnDown": ref("skipNo", "Button")}),
                 button("skipNo", "Play", "PlayTutorial", "Play the tutorial", [actions("PlayFromTurorial")], -294, 700, frame="skipBar",
                        nav={"mode": "Explicit", "selectOnUp": ref("skipYes", "Button")})],
                id="skipTutorial", active=False)
    root = node("Buttons", [stretch(), {"$type": "CanvasGroup"}], [title("Mindpaw", None, -150, 96), bar("mainBar", y0, W)] + buttons, id="rootmenu")
    hint = node("Hint", [rt((0, 60), (1000, 80), (0.5, 0))] + text("Arrow keys or D-pad to move, Enter or A to choose, Escape to quit", 26, "Center", DIM_TEXT, key="MenuHint"))
    return centred(page("page0", [root, skip, hint] + shell_corners(), active=True))

def act_backgrounds():
    """The act pictures behind the menu: two image groups cross-faded when the act changes, sized to cover the
    screen in either orientation (16:9 at the portrait height)."""
    def group(id):
        return node(id, [stretch(), {"$type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False}],
                    [node("Picture", [rt((0, 0), (3414, 1920)), {"$type": "Image", "color": "#FFFFFF", "raycastTarget": False}], id=id + "Image")], id=id)
    comp = {"$type": "UIMenuBackgrounds", "canvasGroupOne": ref("backgroundOne", "CanvasGroup"), "canvasGroupTwo": ref("backgroundTwo", "CanvasGroup"),
            "backgroundOneImage": ref("backgroundOneImage", "Image"), "backgroundTwoImage": ref("backgroundTwoImage", "Image")}
    return node("Act Backgrounds", [stretch(), comp], [group("backgroundOne"), group("backgroundTwo")])

def shell_corners():
    """The main page's corners: the account button (top right), the version (bottom left) and the confirm hint
    shown to controller users (bottom right)."""
    account = node("Account", [rt((-40, -40), (340, 72), (1, 1), pivot=(1, 1)), {"$type": "Image", "color": CONTROL},
                               {"$type": "Button", "navigation": NONE_NAV, "colors": TINT, "onClick": [call("shell", "GPGAccountHandler", "HandleButtonPress")]}],
                   [node("Label", [stretch()] + text("Sign in", FONT - 6, "Center"))], id="accountButton")
    version = node("Version", [rt((40, 8), (600, 34), (0, 0), pivot=(0, 0))] + text("VER", 22, "Left", DIM_TEXT) + [{"$type": "SetTextFromVersion"}])
    confirm = node("Confirm", [rt((-40, 130), (500, 50), (1, 0), pivot=(1, 0))] + text("", 30, "Right", TEXT), id="menuConfirm")
    return [account, version, confirm]

def rate_popup():
    """The store rating prompt, shown over the main buttons in a window taller than wide until it is turned off."""
    rate = lambda: [call("shell", "RatingsAndReviewBehaviour", "Show"), shell("CloseRatePopup")]
    never = [call("shell", "RatingsAndReviewBehaviour", "DontAskAgain"), shell("CloseRatePopup")]
    panel = node("Panel", [rt((0, 0), (820, 520), (0.5, 0.5)), {"$type": "Image", "color": PANEL}],
                [node("Question", [rt((0, -40), (760, 120), (0.5, 1))] + text("Enjoying Mindpaw? Rate it in the store.", FONT, "Center", key="RatePrompt")),
                 bar("rateBar", -190, 700),
                 button("rateYes", "Rate", "RateNow", "Rate Mindpaw", rate(), -190, 700, frame="rateBar"),
                 button("rateLater", "Later", "RateLater", "Not now", [shell("CloseRatePopup")], -294, 700, frame="rateBar"),
                 button("rateNever", "Never", "RateNever", "Don't ask again", never, -398, 700, frame="rateBar")])
    # the main buttons show dimmed behind it
    return node("RatePrompt", [stretch(), {"$type": "Image", "color": "#0B0F19E6"}], [panel], id="ratePopup", active=False)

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
    prev = node("Previous Act", [rt((-475, -180), (90, 84), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                                 {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
                [node("Glyph", [stretch()] + text("<", 48, "Center"))], id="prevAct", active=False)
    nxt = node("Next Act", [rt((475, -180), (90, 84), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                            {"$type": "Button", "navigation": NONE_NAV, "colors": TINT}],
               [node("Glyph", [stretch()] + text(">", 48, "Center"))], id="nextAct", active=False)
    act = node("Act Title", [rt((0, -180), (840, 90), (0.5, 1))] + text("", 44, "Center", ACCENT), id="actTitle")
    back = button("levelBack", "Back", "Back", "Back", [], 140, 300, NONE_NAV)
    back["components"][0] = rt((0, 140), (300, 84), (0.5, 0))
    hint = node("Hint", [rt((0, 60), (1000, 80), (0.5, 0))] + text("Q / E or the bumpers change the act; Escape goes back", 26, "Center", DIM_TEXT, key="LevelSelectHint"))
    comp = {"$type": "LevelSelect", "currentActTitle": ref("actTitle", "Text"), "levelContent": ref("levelContent", "CanvasGroup"),
            "NextAct": ref("nextAct"), "PreviousAct": ref("prevAct"), "levelButtons": [ref(f"slot{i}") for i in range(10)]}
    p = page("page1", [act, prev, nxt, content, back, hint])
    p["components"].append(comp)
    return centred(p)

CREDITS = [("Mindpaw", None), ("A game about a cat who thinks ahead.", "AboutBlurb"),
           ("Made by the Mindpaw team", "AboutMadeBy"),
           ("Built with .NET and raylib (zlib licence) through Raylib-cs (zlib licence)", "AboutThirdParty")]

ABOUT_W = 520

def about_page():
    lines = [node(f"Line {i}", [rt((0, -290 - i * 80), (1000, 76), (0.5, 1))] + text(v, FONT, "Center", TEXT if i else ACCENT, key=k))
             for i, (v, k) in enumerate(CREDITS)]
    # the labels of back and credits (and the confirm hint) are the page's own: glyphs for controllers, words for the pointer
    back = button("aboutBack", "Back", None, "Back", [], -960, ABOUT_W, frame="aboutBar")
    confirm = node("Confirm", [rt((-40, 130), (500, 50), (1, 0), pivot=(1, 0))] + text("", 30, "Right", TEXT), id="aboutConfirm")
    # the frame first, so it shows behind the button it marks
    page5 = page("page5", [title("About", "About"), bar("aboutBar", -290 - len(CREDITS) * 80 - 30, ABOUT_W)] + about_content(lines) + [back, confirm])
    page5["components"].append({"$type": "AboutUI", "animController": ref("shell", "RootUIController"), "buttons": ref("aboutCredits", "Button"),
                                "creditsButton": ref("aboutCredits", "Button"), "backButton": ref("aboutBack", "Button"), "confirmButtonText": ref("aboutConfirm", "Text"),
                                "rootContent": ref("aboutRoot", "CanvasGroup"), "OstrevContent": ref("aboutStudio", "CanvasGroup"),
                                "VexhallContent": ref("aboutPublisher", "CanvasGroup")})
    return centred(page5)

def about_content(lines):
    """The about page's own content (the blurb, credits and the two link pages' buttons) and the two link pages."""
    about = lambda m: call("page5", "AboutUI", m)
    y = -290 - len(CREDITS) * 80 - 30
    root = node("About Content", [stretch(), {"$type": "CanvasGroup"}], lines + [
        button("aboutCredits", "Credits", None, "Credits", [actions("ShowCredits")], y, ABOUT_W, frame="aboutBar"),
        button("aboutStudioButton", "Studio Links", "StudioLinks", "The studio", [about("OstrevSocials")], y - 96, ABOUT_W, frame="aboutBar"),
        button("aboutPublisherButton", "Publisher Links", "PublisherLinks", "The publisher", [about("VexhallSocials")], y - 192, ABOUT_W, frame="aboutBar")], id="aboutRoot")
    def links(id, heading_key, heading, rows):
        # six rows end above the page's back button
        children = [node("Heading", [rt((0, -290), (1000, 70), (0.5, 1))] + text(heading, FONT + 6, "Center", ACCENT, key=heading_key))]
        children += [button(f"{id}{i}", name, key, label, [actions(method)], -385 - i * 90, ABOUT_W, frame="aboutBar") for i, (name, key, label, method) in enumerate(rows)]
        return node(heading, [stretch(), {"$type": "CanvasGroup"}], children, id=id, active=False)
    studio = links("aboutStudio", "StudioLinks", "The studio", [("Website", "Website", "Website", "OpenWebsite"), ("Facebook", "Facebook", "Facebook", "OpenFacebook"),
                   ("Twitter", "Twitter", "Twitter", "OpenTwitter"), ("Instagram", "Instagram", "Instagram", "OpenInsta"), ("Data Usage", "DataUsage", "How we use data", "OpenDataUsage")])
    publisher = links("aboutPublisher", "PublisherLinks", "The publisher", [("Website", "Website", "Website", "OpenVexhallWebsite"), ("Facebook", "Facebook", "Facebook", "OpenVexhallFacebook"),
                      ("Twitter", "Twitter", "Twitter", "OpenVexhallTwitter"), ("Youtube", "Youtube", "YouTube", "OpenVexhallYoutube"),
                      ("Privacy", "PrivacyPolicy", "Privacy policy", "OpenPrivacyPolicy"), ("Terms", "TermsOfService", "Terms of service", "OpenTOS")])
    return [root, studio, publisher]

def exit_prompt():
    return node("ExitPrompt", [rt((0, 0), (820, 360), (0.5, 0.5)), {"$type": "Image", "color": PANEL}],
                [node("Question", [rt((0, -40), (760, 100), (0.5, 1))] + text("Quit the game?", FONT + 6, "Center", key="QuitPrompt")),
                 bar("exitBar", -160, 600),
                 button("exitYes", "Quit", "QuitGame", "Quit", [actions("Quit")], -160, 600, frame="exitBar"),
                 button("exitNo", "Stay", "Cancel", "Cancel", [shell("DisableExitPopup")], -264, 600, frame="exitBar")], id="exitPrompt", active=False)

def landing_screen():
    """The landing screen: the title and the first-input prompt; it fades out once the player is signed in."""
    prompt = node("Prompt", [rt((0, 200), (1000, 70), (0.5, 0))] + text("Click or press any key to start", FONT + 4, "Center", TEXT, key="PressAnyKey"), id="landingPrompt")
    return centred(node("Landing", [stretch(), {"$type": "CanvasGroup"}],
                [title("Mindpaw", None, -360, 120),
                 node("Tagline", [rt((0, -500), (1000, 60), (0.5, 1))] + text("A cat who thinks ahead", FONT, "Center", DIM_TEXT, key="AboutBlurb")),
                 prompt], id="landing", active=False))

def terms_panel():
    """The terms and usage-data panel: accepted once with Confirm or the button; R and Z open the two documents."""
    body = ("Mindpaw keeps your progress on this computer. With your consent it also writes anonymous usage data "
            "(levels played, cut-scenes skipped) to a file on this computer; nothing is sent anywhere.")
    privacy = button("termsPrivacy", "Privacy Policy", "TermsPrivacyLink", "Privacy policy (R)", [call("landingPage", "LandingPage", "ShowPrivacyPolicy")], -420, 470, NONE_NAV)
    service = button("termsService", "Terms Of Service", "TermsServiceLink", "Terms of service (Z)", [call("landingPage", "LandingPage", "ShowTermsOfService")], -420, 470, NONE_NAV)
    privacy["components"][0]["anchoredPosition"] = [-250, -420]
    service["components"][0]["anchoredPosition"] = [250, -420]
    # 1040 wide, so it fits a window taller than wide; the accept button stays where it always was on screen
    return node("Terms", [rt((0, 0), (1040, 700), (0.5, 0.5)), {"$type": "Image", "color": PANEL}, {"$type": "CanvasGroup"}],
                [node("Title", [rt((0, -40), (960, 80), (0.5, 1))] + text("Before you play", FONT + 10, "Center", ACCENT, key="TermsTitle")),
                 node("Body", [rt((0, -140), (960, 230), (0.5, 1), pivot=(0.5, 1))] + text(body, FONT - 4, "Center", TEXT, key="TermsBody")),
                 # the accept button first: a controller's selection lands on it, framed so the focus shows
                 bar("termsBar", -522, 700),
                 button("termsAccept", "Accept", "TermsAccept", "Accept and play (Enter)", [call("landingPage", "LandingPage", "TouchConfirm")], -530, 700, NONE_NAV, frame="termsBar"),
                 privacy, service],
                id="terms", active=False)

def landing_page():
    """The object carrying the landing page, its screen and its terms panel (one layout for both orientations)."""
    comp = {"$type": "LandingPage", "landingPageCanvasGroup": ref("landing", "CanvasGroup"), "portraitlandingPageCanvasGroup": ref("landing", "CanvasGroup"),
            "PortraitMenuRoot": ref("menuRoot"), "LandscapeMenuRoot": ref("menuRoot"), "pressToContinueText": [ref("landingPrompt", "Text")],
            "exitSplashGroupPortrait": ref("landing", "CanvasGroup"), "exitSplashGroupLandscape": ref("landing", "CanvasGroup"),
            "tosCanvasGroupPortrait": ref("terms", "CanvasGroup"), "tosCanvasGroupLandscape": ref("terms", "CanvasGroup")}
    return node("Landing Page", [stretch(), comp], [landing_screen(), terms_panel()], id="landingPage")

def scene():
    canvases = [ref("page0", "CanvasGroup"), ref("page1", "CanvasGroup"), ref("page2", "CanvasGroup"), ref("page3", "CanvasGroup"), ref("page4", "CanvasGroup"),
                 ref("page5", "CanvasGroup"), ref("page6", "CanvasGroup"), ref("page7", "CanvasGroup"), ref("page8", "CanvasGroup")]
    menu_buttons = [ref("continue", "Button"), ref("levelSelectButton", "Button"), ref("skinsButton", "Button"), ref("collectablesButton", "Button"),
                    ref("settingsButton", "Button"), ref("aboutButton", "Button")]
    shell_comp = {"$type": "RootUIController", "rootmenu": ref("rootmenu"), "levelSelect": ref("page1"),
                  "menuCanvases": canvases, "menuButtons": menu_buttons,
                  "backButtons": [ref("levelBack", "Button")], "exitPrompt": ref("exitPrompt"),
                  "ratePopup": ref("ratePopup"), "rootMenuConfirm": ref("menuConfirm", "Text"), "accountHandler": ref("shell", "GPGAccountHandler")}
    menu_comp = {"$type": "MainMenu", "continueGameButon": ref("continue", "Button"), "skipTutorial": ref("skipTutorial")}
    canvas = node("Menu Canvas", [{"$type": "RectTransform"},
                                  {"$type": "Canvas", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                                   "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5},
                                  {"$type": "GraphicRaycaster"}, shell_comp, menu_comp,
                                  {"$type": "GPGAccountHandler", "accountButton": ref("accountButton")}, {"$type": "RatingsAndReviewBehaviour"}],
                  [node("Backdrop", [stretch(), {"$type": "Image", "color": BACKDROP, "raycastTarget": False}]), act_backgrounds(),
                   node("Menu Root", [stretch()], [main_page(), level_page(), settings_page(), about_page(), centred(collections_pages()), centred(skins_pages()), exit_prompt(), rate_popup()],
                        id="menuRoot"),
                   landing_page()], id="shell")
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

def act_card_view(id, portrait):
    """One view of the act title card: the act's picture behind its number and name, faded in as one group."""
    w = 1080 if portrait else 1920
    number = node("Act Number", [rt((0, 120 if portrait else 90), (w - 80, 90))] + text("", 52, "Center", DIM_TEXT), id=id + "Number")
    name = node("Act Name", [rt((0, -20 if portrait else -30), (w - 80, 160))] + text("", 96 if portrait else 110, "Center", ACCENT), id=id + "Name")
    shade = node("Shade", [rt((0, 0), (w, 420 if portrait else 380)), {"$type": "Image", "color": "#0E1320B0", "raycastTarget": False}])
    content = node("Content", [stretch(), {"$type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False},
                               {"$type": "AnimateCanvasGroupOnEnable", "m_animationCurve": {"keys": [[0, 0], [0.6, 1]]}}],
                   [node("Background", [stretch(), {"$type": "Image", "color": "#FFFFFF", "raycastTarget": False}], id=id + "Background"),
                    shade, number, name], id=id + "Fade", active=False)
    comp = {"$type": "ChapterInformation", "backgroundImage": ref(id + "Background", "Image"), "actNumberText": ref(id + "Number", "Text"),
            "actNameText": ref(id + "Name", "Text"), "fadeGroup": ref(id + "Fade", "AnimateCanvasGroupOnEnable")}
    return node("Portrait" if portrait else "Landscape", [stretch(), comp], [content], id=id)

def act_card():
    """The scene "ChapterStartScenes": the act title card over the loading cover, a view per orientation, and its camera."""
    root = node("Card Root", [stretch()], [act_card_view("landscapeView", False), act_card_view("portraitView", True)], id="cardRoot")
    ui = {"$type": "ChaperInformationUI", "chapterInformationLandscape": ref("landscapeView", "ChapterInformation"),
          "chapterInformationPortrait": ref("portraitView", "ChapterInformation"), "uiRoot": ref("cardRoot")}
    canvas = node("ChapterStartScenes", [{"$type": "RectTransform"},
                                         {"$type": "Canvas", "sortingOrder": 105, "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                                          "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}, ui], [root])
    camera = {"name": "Chapter Camera", "components": [{"$type": "Camera", "backgroundColor": BACKDROP, "depth": 50}]}
    return {"objects": [camera, canvas]}

TEAM = [("Mindpaw", None, 96, ACCENT), ("Credits", "Credits", 56, TEXT), ("", None, 40, TEXT),
        ("Made by", "CreditsMadeBy", 44, ACCENT), ("The Mindpaw team", None, 40, TEXT), ("Design, programming, levels, art and sound", None, 32, DIM_TEXT), ("", None, 40, TEXT),
        ("Third-party software", "CreditsThirdParty", 44, ACCENT),
        (".NET runtime and libraries: MIT licence, (c) .NET Foundation and contributors", None, 32, TEXT),
        ("raylib: zlib licence, (c) Ramon Santamaria and contributors", None, 32, TEXT),
        ("GLFW (built into raylib): zlib licence, (c) Marcus Geelnard, Camilla Loewy", None, 32, TEXT),
        ("Raylib-cs: zlib licence, (c) Chris Dill and contributors", None, 32, TEXT),
        ("", None, 40, TEXT),
        ("Thank you for playing", "CreditsThanks", 56, ACCENT)]

def credits_team(id, portrait):
    """One orientation's roll: the lines stacked from the top of a column that starts below the screen."""
    w = 1000 if portrait else 1700
    lines, y = [], 0
    for i, (value, key, size, colour) in enumerate(TEAM):
        lines.append(node(f"Line {i}", [rt((0, -y), (w, size + 24), (0.5, 1), pivot=(0.5, 1))] + text(value, size, "Center", colour, key=key)))
        y += size + 40
    return node("Portrait Team" if portrait else "Landscape Team", [rt((0, 0), (w, y), (0.5, 0), pivot=(0.5, 1))], lines, id=id)

def credits_scene():
    """The scene "Credits", rolled over the menu or the end of the game."""
    cover = node("Black", [stretch(), {"$type": "Image", "color": "#000000"}, {"$type": "CanvasGroup", "alpha": 0}], id="creditsBlack")
    roll = {"$type": "UICredits", "_black": ref("creditsBlack", "CanvasGroup"), "LandscapeTeam": ref("landscapeTeam"), "portraitTeam": ref("portraitTeam"),
            "rollSeconds": 30, "rollDistance": 2900}
    canvas = node("Credits", [{"$type": "RectTransform"},
                              {"$type": "Canvas", "sortingOrder": 60, "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1920, 1080],
                               "portraitReferenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}, roll],
                  [cover, credits_team("landscapeTeam", False), credits_team("portraitTeam", True)] + credits_cat()[0])
    return {"objects": [canvas] + credits_cat()[1]}

def main():
    for name, tree in (("Main_Menu", scene()), ("LevelIntro", level_intro()), ("ChapterStartScenes", act_card()), ("Credits", credits_scene())):
        with open(f"content/Scenes/{name}.scene.json", "w", encoding="utf-8") as f:
            f.write(fmt(tree, 0) + "\n")

if __name__ == "__main__":
    main()
