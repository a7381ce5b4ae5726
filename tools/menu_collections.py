"""The main menu's collections and skins pages (used by main_menu.py): the group list, one group's items, the
collectable viewer, the skin grid and the skin viewer, with the two cameras that film their models far below.
Every page is one column at most COLUMN wide, so it fits a window taller than wide as well as a wide one."""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pause_menu import rt, stretch, node, text, ref, call, TINT, TEXT, DIM_TEXT, PANEL, CONTROL, ACCENT, FONT

NONE_NAV = {"mode": "None"}
AUTO_NAV = {"mode": "Automatic"}
GROUPS, SLOTS, SKINS = 8, 23, 27
COLUMN = 1000

def plain_button(id, name, pos, size, label, anchor=(0.5, 1), key=None, nav=AUTO_NAV, children=None):
    return node(name, [rt(pos, size, anchor), {"$type": "Image", "color": CONTROL}, {"$type": "Button", "navigation": nav, "colors": TINT}],
                (children or []) + ([node("Label", [stretch()] + text(label, FONT, "Center", key=key))] if label is not None else []), id=id)

def page(id, children):
    return node(id, [stretch(), {"$type": "CanvasGroup"}], children, id=id, active=False)

def title(value, key, id=None, y=-110):
    return node("Title", [rt((0, y), (COLUMN, 90), (0.5, 1))] + text(value, 56, "Center", ACCENT, key=key), id=id)

def back(id, y=120):
    b = plain_button(id, "Back", (0, y), (300, 84), "Back", (0.5, 0), "Back")
    return b

def viewer_picture(id):
    """A viewer's model picture, high in the column, its texts and buttons below it."""
    return node("Model", [rt((0, 170), (440, 440), (0.5, 0.5)), {"$type": "RawImage", "raycastTarget": False}], id=id)

def viewer_arrows(prev_id, next_id):
    """The previous and next arrows either side of a viewer's picture."""
    return [plain_button(prev_id, "Previous", (-330, 170), (90, 84), "<", (0.5, 0.5), nav=NONE_NAV),
            plain_button(next_id, "Next", (330, 170), (90, 84), ">", (0.5, 0.5), nav=NONE_NAV)]

def scrolled_grid(name, size, cells, content_id, frame_id, scroll_id=None):
    """A grid of buttons in a scroll view at the top of its page: the selected button is framed and kept in view."""
    frame = node("Selection", [rt((0, 0), (100, 100), (0.5, 1)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], id=frame_id, active=False)
    content = node(name + " Content", [rt((0, 0), size, (0.5, 1), pivot=(0.5, 1))], [frame] + cells, id=content_id)
    return node(name, [rt((0, 0), size, (0.5, 1), pivot=(0.5, 1)), {"$type": "RectMask2D"},
                       {"$type": "ScrollRect", "content": ref(content_id, "RectTransform"), "horizontal": False, "vertical": True},
                       {"$type": "SelectionFrame", "frame": ref(frame_id, "RectTransform"), "cells": ref(content_id), "scroll": ref(scroll_id or name.lower() + "Scroll", "ScrollRect")}],
                [content], id=scroll_id or name.lower() + "Scroll")

def collections_pages():
    groups = []
    for i in range(GROUPS):
        col, row = i % 2, i // 2
        groups.append(plain_button(f"groupButton{i}", f"Group {i + 1}", (-255 + col * 510, -240 - row * 120), (490, 100), None,
                                   children=[node("Name", [rt((24, 0), (300, 70), (0, 0.5), pivot=(0, 0.5))] + text("", FONT, "Left")),
                                             node("Count", [rt((-24, 0), (130, 70), (1, 0.5), pivot=(1, 0.5))] + text("0/0", FONT, "Right", ACCENT))]))
    list_page = page("page3", [title("Collectables", "Collectables")] + groups + [back("collectionsBack")])

    slots = []
    for j in range(SLOTS):
        col, row = j % 8, j // 8
        slots.append(node(f"Slot {j + 1}", [rt((-448 + col * 128, -330 - row * 132), (116, 116), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                                           {"$type": "Button", "navigation": AUTO_NAV, "colors": TINT}],
                          [node("Picture", [stretch(8), {"$type": "Image", "color": "#FFFFFF", "raycastTarget": False}], active=False),
                           node("Locked", [stretch(8)] + text("?", 56, "Center", DIM_TEXT))]))
    # the items come before the group arrows, so a controller's selection lands on the first item
    group_page = page("page7", [
        node("Header", [rt((0, -110), (800, 90), (0.5, 1))] + text("", 56, "Center", ACCENT), id="groupHeader"),
        node("Description", [rt((0, -190), (COLUMN, 60), (0.5, 1))] + text("", 30, "Center", DIM_TEXT), id="groupDescription"),
        scrolled_grid("Items", (COLUMN + 40, 800), slots, "groupContent", "itemFrame"),
        plain_button("prevGroup", "Previous Group", (-455, -110), (90, 84), "<", nav=NONE_NAV),
        plain_button("nextGroup", "Next Group", (455, -110), (90, 84), ">", nav=NONE_NAV),
        back("groupBack")])

    viewer_page = page("page8", [
        node("Header", [rt((0, -100), (COLUMN, 90), (0.5, 1))] + text("", 48, "Center", ACCENT), id="itemHeader"),
        viewer_picture("menuItemImage")] + viewer_arrows("prevItem", "nextItem") + [
        node("Name", [rt((0, -95), (COLUMN, 64), (0.5, 0.5))] + text("", 52, "Center"), id="itemName"),
        node("Description", [rt((0, -210), (960, 150), (0.5, 0.5))] + text("", 32, "Center", DIM_TEXT), id="itemDescription"),
        # the look stick's hint, written for controllers only
        node("Look Hint", [rt((0, 210), (960, 44), (0.5, 0))] + text("", 28, "Center", DIM_TEXT), id="itemLookHint"),
        back("itemBack")])
    comp = {"$type": "CollectableUI", "collectionButtons": [ref(f"groupButton{i}", "Button") for i in range(GROUPS)],
            "groupCollectablesContent": ref("groupContent"), "groupnameHeader": ref("groupHeader", "Text"),
            "groupnameDescription": ref("groupDescription", "Text"), "headerText": ref("itemHeader", "Text"),
            "collectableName": ref("itemName", "Text"), "collectableDescription": ref("itemDescription", "Text"),
            "CollectionsBackButton": ref("collectionsBack", "Button"), "ListBackButton": ref("groupBack", "Button"),
            "ListNextGroup": ref("nextGroup", "Button"), "ListPreviousGroup": ref("prevGroup", "Button"),
            "NextCollectable": ref("nextItem", "Button"), "PreviousCollectable": ref("prevItem", "Button"),
            "viewerBackButton": ref("itemBack", "Button"), "collectableCamera": ref("menuItemCamera", "CollectableCamera"), "viewerLookButton": ref("itemLookHint", "Text"),
            "collectableTransform": ref("menuItemPivot"), "animController": ref("shell", "RootUIController")}
    holder = node("Collections", [stretch(), comp], [list_page, group_page, viewer_page])
    return holder

def skins_pages():
    grid = []
    for i in range(SKINS):
        col, row = i % 9, i // 9
        grid.append(node(f"Skin {i + 1}", [rt((-448 + col * 112, -300 - row * 130), (104, 116), (0.5, 1)), {"$type": "Image", "color": CONTROL},
                                          {"$type": "Button", "navigation": AUTO_NAV, "colors": TINT}],
                         [node("Picture", [stretch(10), {"$type": "Image", "color": "#FFFFFF", "raycastTarget": False}], active=False),
                          node("Locked", [stretch(10)] + text("?", 56, "Center", DIM_TEXT)),
                          node("Number", [rt((8, 6), (40, 30), (0, 0), pivot=(0, 0))] + text(str(i + 1), 22, "Left", DIM_TEXT)),
                          node("Equipped", [rt((0, 0), (104, 10), (0.5, 0), pivot=(0.5, 0)), {"$type": "Image", "color": ACCENT, "raycastTarget": False}], active=False)],
                         id=f"skinButton{i}"))
    list_page = page("page2", [title("Skins", "Skin"),
                               node("Count", [rt((0, -170), (800, 50), (0.5, 1))] + text("", 34, "Center", DIM_TEXT), id="skinCount"),
                               scrolled_grid("Grid", (COLUMN + 40, 800), grid, "skinGrid", "skinFrame", scroll_id="skinScroll"),
                               back("skinListBack")])
    viewer_page = page("page6", [
        node("Header", [rt((0, -100), (COLUMN, 90), (0.5, 1))] + text("", 48, "Center", ACCENT), id="skinHeader"),
        viewer_picture("menuSkinImage")] + viewer_arrows("prevSkin", "nextSkin") + [
        node("Name", [rt((0, -90), (COLUMN, 64), (0.5, 0.5))] + text("", 52, "Center"), id="skinName"),
        node("Description", [rt((0, -165), (960, 80), (0.5, 0.5))] + text("", 32, "Center", DIM_TEXT), id="skinDescription"),
        node("Unlock", [rt((0, -240), (960, 60), (0.5, 0.5))] + text("", 30, "Center", DIM_TEXT), id="skinUnlock"),
        plain_button("equipSkin", "Equip", (0, -320), (360, 84), "Equip", (0.5, 0.5)),
        back("skinViewBack")])
    comp = {"$type": "SkinUI", "skinButtons": [ref(f"skinButton{i}", "Button") for i in range(SKINS)],
            "skinAnchor": ref("menuSkinAnchor"), "skinLight": ref("menuSkinCamera"),
            "headerUnlocked": ref("skinCount", "Text"), "headerText": ref("skinHeader", "Text"), "skinName": ref("skinName", "Text"),
            "skinDescription": ref("skinDescription", "Text"), "unlockCondition": ref("skinUnlock", "Text"),
            "EquipButton": ref("equipSkin", "Button"), "NextButton": ref("nextSkin", "Button"), "PrevButton": ref("prevSkin", "Button"),
            "BackButtonList": ref("skinListBack", "Button"), "BackButtonView": ref("skinViewBack", "Button"),
            "rootController": ref("shell", "RootUIController"), "skinScrollBar": ref("skinScroll", "ScrollRect")}
    return node("Skins", [stretch(), comp], [list_page, viewer_page])

def stages():
    """Model stages far below the menu, each filmed into its page's picture."""
    item = {"name": "Item Stage", "position": [0, -800, 0], "children": [
        {"id": "menuItemPivot", "name": "Pivot"},
        {"name": "Light", "position": [2, 3, -3], "components": [{"$type": "Light", "type": "Point", "intensity": 1.2, "range": 12}]},
        {"id": "menuItemCamera", "name": "Camera", "active": False, "position": [0, 0, -4.4], "components": [
            {"$type": "Camera", "fieldOfView": 40, "nearClipPlane": 0.1, "farClipPlane": 10, "depth": -5, "backgroundColor": "#00000000"},
            {"$type": "CollectableCamera", "objectXFormLandscape": ref("menuItemPivot"), "objectXFormPortrait": ref("menuItemPivot"),
             "collectableRenderTextureLocations": [ref("menuItemImage", "RawImage")]}]}]}
    skin = {"name": "Skin Stage", "position": [20, -800, 0], "children": [
        {"id": "menuSkinAnchor", "name": "Anchor", "position": [0, -0.25, 0], "scale": [2.2, 2.2, 2.2]},
        {"id": "menuSkinCamera", "name": "Camera", "active": False, "position": [0, 0.3, -3.2], "components": [
            {"$type": "Camera", "fieldOfView": 40, "nearClipPlane": 0.1, "farClipPlane": 10, "depth": -5, "backgroundColor": "#00000000"},
            {"$type": "Light", "type": "Point", "intensity": 1.2, "range": 12},
            {"$type": "CollectableCamera", "collectableRenderTextureLocations": [ref("menuSkinImage", "RawImage")]}]}]}
    return [item, skin]

def credits_cat():
    """The credits' cut-scene of the cat in the equipped skin: (the picture and the director on the credits canvas,
    the stage far below that films the cut-scene cat into the picture). The director shows both once the cover is
    black."""
    picture = node("Cat Picture", [rt((-80, 60), (420, 420), (1, 0), pivot=(1, 0)), {"$type": "RawImage", "texture": {"$asset": "CreditsCatRenderTex"}, "raycastTarget": False}],
                   id="creditsCat", active=False)
    director = node("Cat Cut-scene", [{"$type": "PlayableDirector", "playableAsset": "Timelines/Credits",
                                       "bindings": {"Stage": ref("creditsStage"), "Cat": ref("creditsCat")}}])
    stage = {"id": "creditsStage", "name": "Credits Stage", "position": [0, -1200, 0], "active": False, "children": [
        {"name": "Camera", "position": [0, 0.4, -1.9], "rotation": [4, 0, 0], "components": [
            {"$type": "Camera", "fieldOfView": 30, "nearClipPlane": 0.1, "farClipPlane": 10, "depth": -5, "backgroundColor": "#00000000",
             "targetTexture": {"$asset": "CreditsCatRenderTex"}}]},
        {"name": "Light", "position": [1.5, 2, -2], "components": [{"$type": "Light", "type": "Point", "intensity": 1.3, "range": 8}]},
        {"name": "Cut-scene Cat", "template": "Templates/PlayerCatModel", "rotation": [0, 150, 0],
         "overrides": {"Rig/Scarf": {"id": "creditsScarf"}, "Rig/Zuno": {"id": "creditsBody"}},
         "components": [{"$type": "TimelinePlayerSkinController", "scarfRenderer": ref("creditsScarf", "SkinnedMeshRenderer"),
                         "playerRenderer": ref("creditsBody", "SkinnedMeshRenderer")}]}]}
    return [picture, director], [stage]

