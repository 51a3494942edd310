#!/usr/bin/python3
"""Builds the templates of the startup and home screens: the loading page, the home screen, the
settings dialog, the tip and the loading covers (720 x 1280 reference canvas). views.csv says which
template each function writes.

    /usr/bin/python3 Assets/Adr/UI/Views/make_screens.py [OUT_DIR]
"""
import view_registry
from make_gallery import BLUE_LINE, GREEN_LINE, TEXT, TEXT2, WHITE, button, centre, fill, image, node, text, tl

PEOPLE = ["#E84A4A", "#FF9A2E", "#F5C518", "#4CB848", "#3D7BE0", "#F06EAA"]
DIFFICULTY_LINES = ["#3FA33A", "#3FA33A", "#F28C1B", "#D6453B"]


def anchored(ax, ay, x, y, w, h, px=None, py=None):
    return {"anchorMin": [ax, ay], "anchorMax": [ax, ay], "pivot": [ax if px is None else px, ay if py is None else py],
            "anchoredPosition": [x, y], "sizeDelta": [w, h]}


def backdrop(raycast=True):
    """The grass with its darker stripes, one image over the whole page (the stripes are in the sprite)."""
    return image("backdrop", raycast=raycast)


def people_row(y):
    return node("People", anchored(0.5, 0.5, 0, y, 600, 120), children=[
        node("Man%d" % i, anchored(0.5, 0.5, -225 + 90 * i, 0, 80, 110), [image("stickman", c, preserveAspect=True)])
        for i, c in enumerate(PEOPLE)])


def title(y, size=120):
    return node("Title", anchored(0.5, 1, 0, y, 680, 170),
                [text(literal="Tuvix", size=size, color=WHITE, outline=(GREEN_LINE, 8), kind="Text")])


def loading_page(name):
    return node(name, fill(), [backdrop()], [
        title(-330, 150),
        people_row(60),
        node("Bar", anchored(0.5, 0, 0, 300, 520, 48), [image("progress_bg", "#FFFFFFCC", imageType="Sliced")], [
            node("Fill", anchored(0, 0.5, 4, 0, 40, 40, 0, 0.5), [image("progress_fill", imageType="Sliced")]),
        ]),
        node("Percent", anchored(0.5, 0, 0, 230, 520, 60),
             [text(literal="Loading...   0%", size=36, color=WHITE, outline=(GREEN_LINE, 3), kind="Text")]),
    ])


def coin_bar(x, y):
    # A button: its "+" opens the shop.
    return node("CurrencyBar", anchored(0, 1, x, y, 270, 76),
                [image("chip", "#00000055", raycast=True), {"type": "AButton"}, {"type": "CurrencyBar", "itemId": 4}], [
        node("Coin", anchored(0, 0.5, -6, 0, 84, 84, 0, 0.5), [image("coin", preserveAspect=True)]),
        node("Num", fill(80, 0, 62, 4), [text(literal="0", size=40, color=WHITE, outline=("#00000066", 2), wrap="Overflow", minSize=24)]),
        node("Addition", anchored(1, 1, 6, 6, 30, 30), [image("red_dot")], active=False),
        node("Add", anchored(1, 0.5, -8, 0, 56, 56, 1, 0.5), [image("circle", "#3FA33A")], [
            node("Plus", centre(32, 32, 0, 1), [image("plus", preserveAspect=True)]),
        ]),
    ])


def setting_button(x, y):
    return node("BtnSetting", anchored(1, 1, x, y, 96, 96), [image("btn_blue", raycast=True), {"type": "AButton"}, {"type": "UISettingBtn"}], [
        node("Icon", centre(60, 60, 0, 3), [image("gear", preserveAspect=True)]),
    ])


def home_item(i):
    icons = ",".join(["badge_normal", "badge_normal", "badge_hard", "badge_very_hard"])
    return node("Item%d" % i, {"sizeDelta": [460, 112]},
                [image("btn_white", imageType="Sliced"), {"type": "UIHomeItem", "icons": icons, "outlines": ",".join(DIFFICULTY_LINES)}], [
        node("Icon", anchored(0, 0.5, 24, 2, 76, 76, 0, 0.5), [image("badge_normal", preserveAspect=True)]),
        node("LevelId", fill(110, 0, 110, 8), [text(literal="1", size=60, color=WHITE, outline=(GREEN_LINE, 6), kind="Text")]),
        node("Lock", anchored(1, 0.5, -28, 2, 64, 64, 1, 0.5), [image("lock", preserveAspect=True)]),
    ])


def daily_button():
    """The daily puzzle: its name and the streak on a blue button, a red dot while today's is not won;
    beside it the calendar's button."""
    return node("DailyRow", anchored(0.5, 0, 0, 334, 520, 96, 0.5, 0), children=[
        node("DailyBtn", anchored(0, 0.5, 0, 0, 410, 96, 0, 0.5), [image("btn_blue", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("DailyText", fill(20, 0, 180, 8), [text(2701, size=40, color=WHITE, outline=(BLUE_LINE, 3), align="MiddleLeft", wrap="Overflow", minSize=24)]),
            node("DailyStreak", fill(230, 0, 16, 8), [text(literal="", size=28, color=WHITE, outline=(BLUE_LINE, 2), align="MiddleRight", wrap="Overflow", minSize=18)]),
            node("DailyDot", anchored(1, 1, 10, 10, 34, 34), [image("red_dot"), {"type": "ARedDot", "dotId": 3}]),
        ]),
        node("CalendarBtn", anchored(1, 0.5, 0, 0, 96, 96, 1, 0.5), [image("btn_white", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("Grid", centre(56, 56), children=[
                node("Cell%d" % i, tl(2 + (i % 3) * 19, 2 + (i // 3) * 19, 14, 14), [image("white", "#4FA3F7" if i != 4 else "#3FA33A")])
                for i in range(9)]),
        ]),
    ])


def daily_calendar():
    """The last four weeks, a row a week (today last), won days marked; shut until its button opens it."""
    cells = []
    for i in range(28):
        x, y = 20 + (i % 7) * 80, 110 + (i // 7) * 80
        cells.append(node("Day%d" % i, tl(x, y, 72, 72), [image("btn_white", imageType="Sliced")], [
            node("Won", fill(4, 4, 4, 4), [image("btn_green", imageType="Sliced")], active=False),
            node("Num", fill(), [text(literal="1", size=30, color=TEXT, wrap="Overflow")]),
        ]))
    return node("DailyCalendar", anchored(0.5, 0.5, 0, 60, 600, 460), [image("panel_white", imageType="Sliced", raycast=True), {"type": "AButton"}], [
        node("Title", tl(20, 20, 560, 70), [text(2704, size=40, color=TEXT, wrap="Overflow", minSize=24)]),
    ] + cells, active=False)


def home_page(name):
    items = [home_item(i) for i in range(8)]
    return node(name, fill(), [backdrop()], [
        coin_bar(32, -40),
        setting_button(-32, -30),
        title(-130),
        node("ScrollView", anchored(0.5, 1, 0, -300, 520, 540, 0.5, 1),
             [image("panel_inner", "#FFFFFF44", imageType="Sliced", raycast=True),
              {"type": "ScrollRect", "content": "Viewport/ScrollViewContent", "viewport": "Viewport", "vertical": True, "horizontal": False}], [
            node("Viewport", fill(16, 16, 16, 16), [image("white", "#FFFFFF01", raycast=True), {"type": "RectMask"}], [
                node("ScrollViewContent", {"anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 0], "sizeDelta": [0, 8 * 124]},
                     [{"type": "VerticalLayoutGroup", "spacing": 12, "padding": [12, 12, 6, 6]}], items),
            ]),
        ]),
        daily_button(),
        daily_calendar(),
        node("StartBtn", anchored(0.5, 0, 0, 170, 420, 136, 0.5, 0), [image("btn_green", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
            node("StartBtnTest", fill(16, 0, 16, 10), [text(literal="Level 1", size=60, color=WHITE, outline=(GREEN_LINE, 4), wrap="Overflow", minSize=36)]),
        ]),
        node("Version", anchored(0.5, 0, 0, 40, 300, 40),
             [text(literal="V", size=24, color=WHITE, kind="Text"), {"type": "VersonCommponent"}]),
    ])


def switch_button(name, y, icon, caption):
    return node(name, anchored(0.5, 1, 0, y, 520, 104, 0.5, 1), [image("panel_inner", imageType="Sliced", raycast=True), {"type": "AButton"}], [
        node("IconBg", anchored(0, 0.5, 20, 0, 80, 80, 0, 0.5), [image("circle", "#4FA3F7")], [
            node("Icon", centre(52, 52), [image(icon, preserveAspect=True)]),
        ]),
        node("Caption", fill(120, 0, 200, 4), [text(caption, size=36, color=TEXT, align="MiddleLeft", wrap="Overflow")]),
        node("On", anchored(1, 0.5, -20, 0, 150, 72, 1, 0.5), [image("toggle_track_on", imageType="Sliced")], [
            node("Label", fill(16, 0, 60, 4), [text(126, size=28, color=WHITE, outline=(GREEN_LINE, 2))]),
            node("Knob", anchored(1, 0.5, -6, 1, 60, 60, 1, 0.5), [image("toggle_knob")]),
        ]),
        node("Off", anchored(1, 0.5, -20, 0, 150, 72, 1, 0.5), [image("toggle_track_off", imageType="Sliced")], [
            node("Label", fill(60, 0, 16, 4), [text(127, size=28, color=TEXT2)]),
            node("Knob", anchored(0, 0.5, 6, 1, 60, 60, 0, 0.5), [image("toggle_knob")]),
        ], active=False),
    ])


LANGUAGE_NAMES = [2013, 2014, 2015]  # each language's name in itself


def language_chip(i):
    """One language of the settings row: a dark name on white; while chosen, a green chip with a white name."""
    return node("Lang%d" % i, tl(8 + i * 172, 16, 160, 72), [image("btn_white", raycast=True, imageType="Sliced"), {"type": "AButton"}], [
        node("Off", fill(6, 0, 6, 6), [text(LANGUAGE_NAMES[i], size=28, color=TEXT, wrap="Overflow", minSize=18)]),
        node("On", fill(), [image("btn_green", imageType="Sliced")], [
            node("Label", fill(6, 0, 6, 6), [text(LANGUAGE_NAMES[i], size=28, color=WHITE, outline=(GREEN_LINE, 2), wrap="Overflow", minSize=18)]),
        ], active=False),
    ])


def setting_page(name):
    panel = node("Panel", centre(600, 840, 0, 0), [image("panel_white", imageType="Sliced", raycast=True)], [
        node("Bg1", fill(), [image("panel_white", "#FFFFFF00")]),
        node("Bg2", fill(), [image("panel_white", "#FFFFFF00")], active=False),
        node("Header", anchored(0.5, 1, 0, 0, 600, 120, 0.5, 1), [image("panel_header", imageType="Sliced")], [
            node("TitleText", fill(100, 0, 100, 14), [text(120, size=52, color=WHITE, outline=(BLUE_LINE, 3))]),
        ]),
        node("BtnClose", anchored(1, 1, 16, 16, 96, 96, 1, 1), [image("btn_red", raycast=True, imageType="Sliced"), {"type": "AButton", "sound": "Close"}, {"type": "BtnClose"}], [
            node("Icon", centre(52, 52, 0, 3), [image("close", preserveAspect=True)]),
        ]),
        switch_button("Item1Btn", -150, "music_on", 121),
        switch_button("Item2Btn", -270, "sound_on", 122),
        switch_button("Item3Btn", -390, "vibrate_on", 123),
        node("Languages", anchored(0.5, 1, 0, -510, 520, 104, 0.5, 1), [image("panel_inner", imageType="Sliced")],
             [language_chip(i) for i in range(3)]),
        button("BtnHome", "btn_blue", 40, 680, 250, 110, 124, icon="home", line=BLUE_LINE, size=32),
        button("BtnRESTART", "btn_green", 310, 680, 250, 110, 125, icon="restart", line=GREEN_LINE, size=32),
    ])
    return node(name, fill(), [image("white", "#00000099", raycast=True)], [panel])


def tips_page(name):
    return node(name, fill(), children=[
        node("Panel", anchored(0.5, 0.5, 0, 0, 620, 110), [{"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False}], [
            node("Bg", fill(), [image("chip", "#1E2A3ADD", imageType="Sliced")]),
            node("Text", fill(28, 0, 28, 4), [text(literal="", size=34, color=WHITE, wrap="Wrap")]),
        ]),
    ])


def loading_cover(name, dots=False):
    kids = [node("Spinner", centre(120, 120, 0, 40), [image("ring", WHITE)])]
    if dots:
        kids.append(node("Text", centre(400, 60, 0, -60), [text(102, size=40, color=WHITE, outline=(GREEN_LINE, 3))]))
    return node(name, fill(), [image("white", "#000000AA", raycast=True)], kids)


def loading_scene_cover(name):
    return loading_cover(name, True)


if __name__ == "__main__":
    view_registry.make(__file__, globals())
