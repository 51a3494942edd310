#!/usr/bin/python3
"""Builds the gallery view that shows every control and effect of the UI toolkit on the 720 x 1280
reference canvas, with its list items, and the helpers the other make_*.py scripts share. views.csv says
which template each function writes.

    /usr/bin/python3 Assets/Adr/UI/Views/make_gallery.py [OUT_DIR]

Positions are given from the top-left corner of the parent (x right, y down) and written as the
template's anchors (top-left), pivot and anchored position (y up).
"""
import view_registry

TEXT = "#34404F"
TEXT2 = "#7A8596"
WHITE = "#FFFFFF"
GREEN_LINE = "#2E7D32"
ORANGE_LINE = "#C26512"
BLUE_LINE = "#1E5FA8"
RED_LINE = "#A32C24"
GRASS = "#7CBD69"
GRASS_DARK = "#5E9E4E"


def node(name, rect, components=(), children=(), active=True):
    n = {"name": name}
    n.update(rect)
    if not active:
        n["active"] = False
    if components:
        n["components"] = list(components)
    if children:
        n["children"] = list(children)
    return n


def tl(x, y, w, h):
    """A rectangle at (x, y) from the parent's top-left corner, y down."""
    return {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [x, -y], "sizeDelta": [w, h]}


def centre(w, h, x=0, y=0):
    return {"anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def fill(left=0, top=0, right=0, bottom=0):
    return {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "offsetMin": [left, bottom], "offsetMax": [-right, -top]}


def image(sprite=None, color=None, raycast=False, **extra):
    c = {"type": "Image"}
    if sprite:
        c["sprite"] = sprite
    if color:
        c["color"] = color
    if not raycast:
        c["raycastTarget"] = False
    c.update(extra)
    return c


def text(text_id=None, literal=None, size=36, color=TEXT, align="MiddleCenter", outline=None, kind="AText", **extra):
    c = {"type": kind}
    if text_id is not None:
        c["textId"] = str(text_id)
    if literal is not None:
        c["text"] = literal
    c["fontSize"] = size
    c["color"] = color
    c["alignment"] = align
    c["raycastTarget"] = False
    if outline:
        c["outlineColor"] = outline[0]
        c["outlinePixels"] = outline[1]
    c.update(extra)
    return c


def label(name, text_id, x, y, w=400):
    """A section caption: small, secondary colour."""
    return node(name, tl(x, y, w, 36), [text(text_id, size=28, color=TEXT2, align="MiddleLeft", wrap="Overflow")])


def button(name, sprite, x, y, w, h, caption_id=None, icon=None, line=BLUE_LINE, size=44, sound="Open", extra=(), children=()):
    kids = []
    if icon and caption_id is not None:
        kids.append(node("Icon", {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [30, 4], "sizeDelta": [52, 52]},
                         [image(icon, preserveAspect=True)]))
        kids.append(node("Label", fill(72, 0, 16, 8), [text(caption_id, size=size, color=WHITE, outline=(line, 3))]))
    elif icon:
        kids.append(node("Icon", centre(h * 0.6, h * 0.6, 0, 3), [image(icon, preserveAspect=True)]))
    elif caption_id is not None:
        kids.append(node("Label", fill(12, 0, 12, 8), [text(caption_id, size=size, color=WHITE, outline=(line, 3))]))
    kids.extend(children)
    return node(name, tl(x, y, w, h), [image(sprite, raycast=True), {"type": "AButton", "sound": sound}, *extra], kids)


def switch(prefix, sprite_on, x, y, caption_id, colour):
    """An icon in a coloured circle, a sliding switch and its caption."""
    return [
        node("Icon" + prefix + "Bg", tl(x, y, 72, 72), [image("circle", colour)], [
            node("Icon" + prefix, centre(48, 48), [image(sprite_on, preserveAspect=True)]),
        ]),
        node("Toggle" + prefix, tl(x + 84, y + 8, 112, 56),
             [image("toggle_track_off", raycast=True), {"type": "AToggle", "isOn": True, "graphic": "On", "transition": "None", "hideGraphic": True}], [
            node("KnobOff", {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [2, 1], "sizeDelta": [52, 52]},
                 [image("toggle_knob")]),
            node("On", fill(), [image("toggle_track_on")], [
                node("KnobOn", {"anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [1, 0.5], "anchoredPosition": [-2, 1], "sizeDelta": [52, 52]},
                     [image("toggle_knob")]),
            ]),
        ]),
        node("Caption" + prefix, tl(x, y + 78, 196, 36), [text(caption_id, size=28, color=TEXT, align="MiddleLeft", wrap="Overflow")]),
    ]


def language(name, caption_id, x, y, on):
    """A chip of the language row: a dark caption on white, covered by a green chip with a white caption while on."""
    return node(name, tl(x, y, 200, 64),
                [image("btn_white", raycast=True), {"type": "AToggle", "graphic": "On", "group": "/Panel/Languages", "transition": "None", "isOn": on, "hideGraphic": True}], [
        node("Label", fill(8, 0, 8, 6), [text(caption_id, size=28, color=TEXT, align="MiddleCenter", wrap="Overflow")]),
        node("On", fill(), [image("btn_green")], [
            node("LabelOn", fill(8, 0, 8, 6), [text(caption_id, size=28, color=WHITE, align="MiddleCenter", wrap="Overflow", outline=(GREEN_LINE, 2))]),
        ]),
    ])


def booster_item(name):
    """One booster of the pooled list; its renderer sets the picture, the count and the dot."""
    return node(name, tl(0, 0, 104, 104), [image("btn_white", raycast=True), {"type": "AButton"}, {"type": "UIGalleryBooster"}], [
        node("Icon", centre(76, 76, 0, 4), [image("booster_refresh", preserveAspect=True)]),
        node("Count", {"anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [6, -6], "sizeDelta": [44, 44]},
             [image("circle", "#4FA3F7")], [
            node("Number", fill(0, 0, 0, 3), [text(literal="0", size=28, color=WHITE, kind="Text", outline=(BLUE_LINE, 2))]),
        ]),
        node("Dot", {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [-10, -10], "sizeDelta": [30, 30]},
             [image("red_dot"), {"type": "ARedDot", "dotId": 0}]),
    ])


def gallery(name):
    panel_children = [
        # Header band with the title, the coin counter and the close button.
        node("Header", tl(0, 0, 688, 112), [image("panel_header")], [
            node("Title", fill(196, 0, 210, 10), [text(2001, size=52, color=WHITE),
                                                  {"type": "DynamicOutline", "outlineColor": BLUE_LINE, "outlineWidth": 0.35, "faceDilate": 0.12, "outlineSoftness": 0.05}]),
            node("BtnCoins", tl(20, 22, 168, 60), [image("chip", "#1E5FA880", raycast=True), {"type": "AButton"}], [
                node("Coin", {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [4, 0], "sizeDelta": [56, 56]},
                     [image("coin", preserveAspect=True)]),
                node("Coins", fill(64, 0, 12, 4), [text(literal="1,280", size=32, color=WHITE, align="MiddleLeft", wrap="Overflow", outline=(BLUE_LINE, 2))]),
            ]),
            node("Settings", tl(484, 14, 84, 84), [image("circle", "#2F7FD8")], [
                node("Gear", centre(56, 56), [image("gear", preserveAspect=True)]),
                node("Dot", {"anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [-8, -8], "sizeDelta": [28, 28]},
                     [image("red_dot"), {"type": "ARedDot", "dotId": 1}]),
            ]),
            button("BtnClose", "btn_red", 584, 12, 88, 88, icon="close", line=RED_LINE, sound="Close", extra=[{"type": "BtnClose"}]),
        ]),

        label("SecButtons", 2002, 28, 118),
        button("BtnPlay", "btn_green", 28, 156, 306, 104, 111, icon="play", line=GREEN_LINE),
        button("BtnFree", "btn_orange", 354, 156, 306, 104, 16, icon="video_badge", line=ORANGE_LINE),
        button("BtnHome", "btn_blue", 28, 272, 184, 92, 124, line=BLUE_LINE, size=36),
        button("BtnGiveUp", "btn_red", 224, 272, 184, 92, 154, line=RED_LINE, size=36),
        node("BtnHold", tl(424, 272, 92, 92), [image("btn_white", raycast=True), {"type": "AButton", "holdInterval": 0.1}], [
            node("Plus", centre(52, 52, 0, 3), [image("plus", "#3FA33A", preserveAspect=True)]),
        ]),
        node("HoldCount", tl(528, 270, 132, 54), [text(literal="0", size=44, color=TEXT, align="MiddleLeft", wrap="Overflow")]),
        node("HoldLabel", tl(528, 324, 132, 36), [text(2003, size=24, color=TEXT2, align="MiddleLeft", wrap="Overflow", maxWidth=132)]),

        label("SecSwitches", 2004, 28, 378),
        *switch("Music", "music_on", 28, 414, 121, "#4FA3F7"),
        *switch("Sound", "sound_on", 248, 414, 122, "#FF9A2E"),
        *switch("Vibrate", "vibrate_on", 468, 414, 123, "#5DBB4C"),

        label("SecProgress", 2005, 28, 538),
        node("ProgressBg", tl(28, 576, 400, 48), [image("progress_bg")], [
            node("ProgressFill", {"anchorMin": [0, 0], "anchorMax": [0.8, 1], "pivot": [0, 0.5], "offsetMin": [0, 0], "offsetMax": [0, 0]},
                 [image("progress_fill")]),
            node("ProgressText", fill(0, 0, 0, 2), [text(literal="80%", size=28, color=WHITE, outline=(GREEN_LINE, 2))]),
        ]),
        node("RadialBg", tl(444, 566, 68, 68), [image("ring", "#E3E8EF")], [
            node("Radial", fill(), [image("ring", "#FF9A2E", imageType="Filled", fillMethod="Radial360", fillOrigin=2, fillAmount=0.7)]),
            node("RadialText", fill(), [text(literal="7", size=30, color=TEXT, kind="Text")]),
        ]),
        node("Badges", tl(528, 564, 136, 72), [], [
            node("BadgeNormal", tl(2, 0, 40, 40), [image("badge_normal", preserveAspect=True)]),
            node("BadgeHard", tl(48, 0, 40, 40), [image("badge_hard", preserveAspect=True)]),
            node("BadgeVeryHard", tl(94, 0, 40, 40), [image("badge_very_hard", preserveAspect=True)]),
            node("Difficulty", tl(0, 42, 136, 30), [text(2017, size=24, color=TEXT2, align="MiddleCenter", wrap="Overflow", maxWidth=136)]),
        ]),
        node("NameInput", tl(28, 644, 400, 80),
             [image("input_field", raycast=True), {"type": "InputField", "textComponent": "Text", "placeholder": "Placeholder", "characterLimit": 16, "caretColor": TEXT}], [
            node("Placeholder", fill(24, 0, 24, 4), [text(2006, size=32, color="#A9B2C0", align="MiddleLeft", wrap="Overflow")]),
            node("Text", fill(24, 0, 24, 4), [text(literal="", size=32, color=TEXT, align="MiddleLeft", wrap="Overflow", kind="Text")]),
        ]),
        node("LongText", tl(444, 656, 216, 56), [text(2009, size=24, color=TEXT2, align="MiddleLeft", wrap="Overflow", maxWidth=216)]),

        label("SecBoosters", 2007, 28, 734),
        # A pooled item list, its items laid out by a horizontal layout group.
        node("Boosters", tl(28, 772, 344, 104), [{"type": "AItemList", "itemTemplate": "UIGalleryBooster"},
                                                 {"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleLeft"}]),
        # A spotlight: the dark cover is a hole image inside a circular stencil mask, so it shows
        # everywhere but the circle.
        node("HoleFrame", tl(392, 772, 268, 104), [image("panel_inner"), {"type": "RectMask"}], [
            node("Scene", fill(), [image("white", GRASS)], [
                node("Bus", tl(14, 20, 104, 64), [image("bus", preserveAspect=True)]),
                node("Stickman", tl(146, 18, 56, 68), [image("stickman", preserveAspect=True)]),
                node("Piece", tl(214, 30, 44, 44), [image("piece_ice", preserveAspect=True)]),
            ]),
            node("Spot", tl(124, 4, 96, 96), [image("circle"), {"type": "Mask", "showMaskGraphic": False}], [
                node("Shade", centre(800, 400), [{"type": "HoleImage", "sprite": "white", "color": "#000000B3", "raycastTarget": False}]),
            ]),
            node("Finger", tl(196, 50, 56, 56), [image("finger", preserveAspect=True), {"type": "UIRandomMovement", "minX": -4, "maxX": 4, "minY": -6, "maxY": 6, "moveSpeed": 10}]),
            node("SpotLabel", tl(8, 4, 120, 32), [text(2016, size=24, color=WHITE, align="MiddleLeft", wrap="Overflow", maxWidth=120)]),
        ]),

        label("SecList", 2008, 28, 896, 420),
        node("Wave", tl(440, 892, 220, 44), [text(2010, size=34, color="#FF9A2E", align="MiddleRight", wrap="Overflow", outline=(ORANGE_LINE, 2)),
                                             {"type": "UIWaveAnimation", "amplitude": 4, "frequency": 0.06, "speed": 5}]),
        node("List", tl(28, 934, 632, 190),
             [image("panel_inner", raycast=True),
              {"type": "AVirtualScrollView", "itemTemplate": "UIGalleryItem", "content": "Viewport/Content", "viewport": "Viewport", "vertical": True, "horizontal": False,
               "verticalScrollbar": "Scrollbar"}], [
            node("Viewport", fill(10, 10, 30, 10), [image("white", "#FFFFFF01", raycast=True), {"type": "RectMask"}], [
                node("Content", {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "anchoredPosition": [0, 0], "sizeDelta": [0, 600]},
                     [{"type": "VerticalLayoutGroup", "spacing": 8, "padding": [0, 0, 2, 2]}]),
            ]),
            node("Scrollbar", {"anchorMin": [1, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "offsetMin": [-24, 14], "offsetMax": [-8, -14]},
                 [image("scrollbar_track", raycast=True), {"type": "Scrollbar", "handle": "Handle", "direction": "BottomToTop", "size": 0.1, "transition": "None"}], [
                node("Handle", fill(), [image("scrollbar_handle")]),
            ]),
        ]),

        # Laid out by a horizontal layout group.
        node("Languages", tl(28, 1140, 632, 64), [{"type": "ToggleGroup"}, {"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleCenter"}], [
            language("LangChs", 2013, 0, 0, True),
            language("LangCht", 2014, 0, 0, False),
            language("LangEng", 2015, 0, 0, False),
        ]),
    ]
    return node(name, fill(), [image("white", GRASS, raycast=True), {"type": "UIFxManager"}], [
        node("Stripes", fill(), [{"type": "CanvasGroup", "alpha": 0.8, "blocksRaycasts": False}], [node("Stripe%d" % i, tl(-200 + i * 180, -100, 90, 1600), [image("white", GRASS_DARK + "55")]) for i in range(7)]),
        node("PanelShadow", tl(8, 38, 704, 1228), [image("shadow", "#00000040")]),
        node("Panel", tl(16, 28, 688, 1224), [image("panel_white")], panel_children),
    ])


def item(name):
    def right(name, x, w, sprite):
        return node(name, {"anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [1, 0.5], "anchoredPosition": [x, 0], "sizeDelta": [w, w]},
                    [image(sprite, preserveAspect=True)])
    # Pivot in the middle: the virtual list places rows by their centres.
    return node(name, {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, -32], "sizeDelta": [584, 64]},
                [image("chip", "#F3F6FB", raycast=True), {"type": "UIGalleryItem"}], [
        node("Number", {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "anchoredPosition": [10, 0], "sizeDelta": [46, 46]},
             [image("circle", "#5DBB4C")], [
            node("Check", centre(30, 30), [image("check", preserveAspect=True)]),
            node("Lock", centre(30, 30), [image("lock", preserveAspect=True)], active=False),
        ]),
        node("Label", fill(70, 0, 240, 2), [text(literal="", size=30, color=TEXT, align="MiddleLeft", wrap="Overflow", maxWidth=270)]),
        right("Star1", -172, 40, "star"),
        right("Star2", -128, 40, "star"),
        right("Star3", -84, 40, "star"),
        right("Badge", -16, 44, "badge_normal"),
    ])


if __name__ == "__main__":
    view_registry.make(__file__, globals())
